/*
 * Drives the board's colour, number and progress layers in a headless scene and reads back the
 * textures and material values they produce. Builds finish over several frames, so a test sets a
 * pattern or progress, steps the host until the layers stop building, and only then looks at
 * pixels. Cells are numbered from the bottom row and picture pixels from the top, so in the 3 x 2
 * fixture cell (x, y) is read at pixel (x, 1 - y). Further tests change, replace or hide the board
 * in the middle of a build.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Board;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Tests.Board;

public class BoardLayersTests
{
    /// <summary>
    /// Loaded once and shared by the tests of this class, while each test gets a host of its own.
    /// </summary>
    private static readonly BoardArtwork Artwork = BoardArtwork.Load();

    private readonly HeadlessHost _host = new(540, 960);

    private BoardLayers CreateBoard()
    {
        var board = _host.Root.AddChild("Board");
        board.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 400), Vector2.Zero);
        return BoardLayers.Create(board, Artwork);
    }

    /// <summary>
    /// Waits for all three layers, and fails the test if they are still building when the time
    /// limit runs out.
    /// </summary>
    private void StepUntilBuilt(BoardLayers board) =>
        Assert.True(_host.StepUntilReal(() => !board.Color.IsBuilding && !board.Numbers.IsBuilding && !board.Progress.IsBuilding));

    [Fact]
    public void APatternBuildsTheColourAndNumberLayersIntoTheBoardMaterialWithBottomRowNumbering()
    {
        var board = CreateBoard();
        var pattern = BoardFixtures.Tiny();

        board.SetPattern(pattern);
        StepUntilBuilt(board);

        var colours = Assert.IsType<Texture>(board.Image.Texture);
        // Point filtering keeps each cell a sharp block when the small texture is stretched over
        // the board.
        Assert.Equal(FilterMode.Point, colours.Filter);
        Assert.Equal(BoardFixtures.Red, colours.GetPixel(0, 1));                  // cell (0, 0): red
        Assert.Equal(BoardFixtures.LightGrey, colours.GetPixel(0, 0));            // cell (0, 1): light grey
        Assert.Equal(default, colours.GetPixel(2, 1));                            // cell (2, 0): empty

        var material = board.Material;
        var numbers = Assert.IsType<Texture>(material.GetTexture(BoardMaterial.Pattern));
        // The red and green channels carry the glyph's corner in the atlas: 0.9 * 255 = 229.5 is
        // stored as 230, and 0.2 * 255 as 51.
        Assert.Equal(new Color32(0, 230, 0, 255), numbers.GetPixel(0, 1));         // colour 0: (0, 0.9)
        Assert.Equal(new Color32(51, 230, 0, 255), numbers.GetPixel(0, 0));        // colour 2: (0.2, 0.9)
        // SizeX and SizeY are the size of one cell as a share of the board: 1/3 for 3 columns and
        // 1/2 for 2 rows.
        Assert.Equal(1f / 3f, material.GetFloat(BoardMaterial.SizeX), 5);
        Assert.Equal(0.5f, material.GetFloat(BoardMaterial.SizeY), 5);
        Assert.Equal(10, material.GetInt(BoardMaterial.CellInRow));
        // The stitch tile repeats 3 times across and 2 times up, once per cell.
        Assert.Equal(new Vector2(3, 2), material.GetTextureScale(BoardMaterial.Stitch));
        // The colour layer lets go of the pattern once its build is done.
        Assert.Null(board.Color.patternData);
    }

    [Fact]
    public void TheColourLayerFillsItsTargetsAndRepeatsTheMaskOncePerCell()
    {
        // The colour layer is used here without the rest of the board, with its target and mask
        // set by hand.
        var overview = _host.Root.AddChild("Overview");
        var colour = overview.AddComponent<ColorTexture>();
        var target = overview.AddComponent<Image>();
        var mask = _host.Root.AddChild("Mask").AddComponent<Image>();
        colour.Targets.Add(target);
        colour.Mask = mask;

        colour.GetUpdate(BoardFixtures.Tiny());
        Assert.True(_host.StepUntilReal(() => !colour.IsBuilding));

        var picture = Assert.IsType<Texture>(target.Texture);
        Assert.Equal(BoardFixtures.Blue, picture.GetPixel(1, 1));
        Assert.Equal(BoardFixtures.Red, picture.GetPixel(1, 0));
        Assert.Equal(new Engine.Scene.Rect(0, 0, 3, 2), mask.UvRect);
    }

    [Fact]
    public void ProgressShowsStitchesAndFollowsChangesWithOneUploadPerFrame()
    {
        var board = CreateBoard();
        var pattern = BoardFixtures.Tiny();
        var progress = new ProgressData(3, 2);
        // Cell 0 is red and stitched with colour 0, so the build itself has to show it opaque.
        progress.pixels[0] = 0;
        board.SetPattern(pattern);
        board.UpdateProgress(progress);
        StepUntilBuilt(board);
        var texture = Assert.IsType<Texture>(board.Material.GetTexture(BoardMaterial.Progress));
        Assert.Equal(BoardFixtures.Red, texture.GetPixel(0, 1));
        // The count is taken after the build, so that only uploads caused by the later changes are
        // compared.
        var uploads = texture.UploadCount;

        // Three batches in one frame: a right stitch, a wrong one, and a removal.
        board.DrawPixels([new PixelData(4, new CellPosition(1, 1), 0)]);
        // Cell 1 is blue but gets colour 0, a mistake; cell 5 is blue and gets colour 1, a match.
        board.DrawPixels([new PixelData(1, new CellPosition(1, 0), 0), new PixelData(5, new CellPosition(2, 1), 1)]);
        // Colour -1 means no stitch, so cell 0 goes back to transparent.
        board.DrawPixels([new PixelData(0, new CellPosition(0, 0), -1)]);
        _host.Step();

        Assert.Equal(uploads + 1, texture.UploadCount);
        Assert.Equal(BoardFixtures.Red, texture.GetPixel(1, 0));                   // cell (1, 1), its own colour
        // A mistake keeps the colour of the thread used, not that of the cell, with alpha 0.5 *
        // 255 rounded to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), texture.GetPixel(1, 1));        // cell (1, 0), wrong: half opacity
        Assert.Equal(BoardFixtures.Blue, texture.GetPixel(2, 0));
        Assert.Equal(default, texture.GetPixel(0, 1));                             // taken away

        // A frame without changes must not upload again.
        _host.Step();
        Assert.Equal(uploads + 1, texture.UploadCount);
    }

    [Fact]
    public void ChangesArrivingWhileTheProgressIsBuiltAreNotLost()
    {
        var board = CreateBoard();
        var pattern = BoardFixtures.Tiny();
        var progress = new ProgressData(3, 2);
        board.SetPattern(pattern);
        board.UpdateProgress(progress);

        // The controller changes the record in place and reports it before the build has finished.
        progress.pixels[1] = 1;
        // No frame has been stepped since UpdateProgress, so the build cannot have shown its
        // result yet. The stitch must appear whether the build read the changed record or the old
        // one.
        board.DrawPixels([new PixelData(1, new CellPosition(1, 0), 1)]);
        StepUntilBuilt(board);

        var texture = board.Progress.currentTexture!;
        Assert.Equal(BoardFixtures.Blue, texture.GetPixel(1, 1));
    }

    [Fact]
    public void ALaterPatternReplacesAnEarlierOneStillBeingBuilt()
    {
        var board = CreateBoard();
        // 4096 cells against 6 in the second pattern, so the first build is likely to be still
        // under way when it is replaced.
        var big = new PatternData(Enumerable.Repeat(0, 64 * 64).ToArray(), [BoardFixtures.Red], 64, 64);

        board.SetPattern(big);
        board.SetPattern(BoardFixtures.Tiny());
        StepUntilBuilt(board);
        // The extra frames give a late result of the first build the chance to overwrite the
        // second; a width of 64 below would show that it did.
        _host.Step(3);

        Assert.Equal(3, board.Image.Texture!.Width);
        Assert.Equal(3, board.Material.GetTexture(BoardMaterial.Pattern)!.Width);
    }

    [Fact]
    public void APatternArrivingWhileTheBoardIsHiddenIsBuiltWhenItIsShown()
    {
        var board = CreateBoard();
        board.Image.SceneObject.SetActive(false);

        board.SetPattern(BoardFixtures.Tiny());
        // Steps a fixed number of frames, because waiting for a build would never succeed while
        // the board is hidden.
        _host.Step(5);
        Assert.Null(board.Image.Texture);

        board.Image.SceneObject.SetActive(true);
        StepUntilBuilt(board);
        Assert.Equal(3, board.Image.Texture!.Width);
    }

    [Fact]
    public void HidingTheBoardDuringABuildFinishesTheBuildWhenItIsShownAgain()
    {
        var board = CreateBoard();
        board.SetPattern(BoardFixtures.Tiny());
        // The pattern is set while the board is visible, so hiding it interrupts a build already
        // asked for, unlike the test above where none could start.
        board.Image.SceneObject.SetActive(false);
        _host.Step(3);

        board.Image.SceneObject.SetActive(true);
        StepUntilBuilt(board);
        Assert.Equal(3, board.Image.Texture!.Width);
    }

    [Fact]
    public void UpdatingProgressWithoutARecordLeavesOneTransparentPixel()
    {
        var board = CreateBoard();
        board.SetPattern(BoardFixtures.Tiny());
        board.UpdateProgress(new ProgressData(3, 2));
        StepUntilBuilt(board);

        board.UpdateProgress(null);

        // Read without stepping a frame: clearing the progress takes effect at once, and the old 3
        // x 2 texture is gone from the material.
        var texture = Assert.IsType<Texture>(board.Material.GetTexture(BoardMaterial.Progress));
        Assert.Equal(1, texture.Width);
        Assert.Equal(1, texture.Height);
        Assert.Equal(default, texture.GetPixel(0, 0));
    }

    [Theory]
    [InlineData(0, 0f, 0.9f)]
    [InlineData(23, 0.3f, 0.7f)]
    [InlineData(-1, -0.1f, 0.9f)]
    public void TheHighlightGoesToTheBoardsOwnCopyOfTheMaterial(int colorId, float x, float y)
    {
        // Two images start with one shared material, and only the first has a MaterialCopy, so a
        // highlight written to the shared one would leak into the other image.
        var shared = BoardMaterial.Create(Artwork);
        var boardObject = _host.Root.AddChild("Board");
        boardObject.AddComponent<Image>().Material = shared;
        boardObject.AddComponent<MaterialCopy>();
        var numbers = boardObject.AddComponent<NumericalTexture>();
        var other = _host.Root.AddChild("Other").AddComponent<Image>();
        other.Material = shared;

        numbers.SetCurrentColor(colorId);
        var material = boardObject.GetComponent<Image>()!.Material!;

        Assert.NotSame(shared, material);
        Assert.Equal(x, material.GetFloat(BoardMaterial.HighLightX), 5);
        Assert.Equal(y, material.GetFloat(BoardMaterial.HighLightY), 5);
        // The shared material keeps its starting -0.1. With colour -1 the copy holds -0.1 as well,
        // so in that case only the NotSame check tells the two apart.
        Assert.Equal(-0.1f, shared.GetFloat(BoardMaterial.HighLightX), 5);
    }
}

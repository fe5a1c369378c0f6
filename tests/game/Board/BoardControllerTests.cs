/*
 * Checks the path from a StitchController through a connected board to the progress texture, first
 * for a full build from loaded data and then for single stitches drawn on top.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Board;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;

namespace Vostrel.Stitch.Tests.Board;

public class BoardControllerTests
{
    [Fact]
    public void TheConnectedBoardFollowsTheControllersPatternProgressAndStitches()
    {
        var host = new HeadlessHost();
        var boardObject = host.Root.AddChild("Board");
        boardObject.Rect.Stretch();
        using var board = BoardLayers.Create(boardObject, BoardArtwork.Load());
        var controller = new StitchController(host.Stage.Tasks, NullAppLog.Instance);
        board.Connect(controller);
        var pattern = BoardFixtures.Tiny();
        var progress = new ProgressData(3, 2);
        // Index 3 is column 0 of row 1 in a pattern 3 wide, a light grey cell stitched in its own
        // colour 2.
        progress.pixels[3] = 2;

        controller.SetData(new PatternMeta(1, "", 3, 2, 3), pattern, progress);
        Assert.True(host.StepUntilReal(() => controller.taskCompleted && !board.Progress.IsBuilding && !board.Color.IsBuilding));
        var texture = board.Progress.currentTexture!;
        // Pictures count rows from the top, so cell row 1 of 2 is picture row 0.
        Assert.Equal(BoardFixtures.LightGrey, texture.GetPixel(0, 0));

        controller.SetCurrentColor(1);
        controller.DrawPixel(new Vector2(0.5f, 0.5f));   // cell (0, 0) is red: a blue mistake
        controller.DrawPixel(new Vector2(1.5f, 0.5f));   // cell (1, 0) is blue
        // Drawn stitches reach the texture on the next frame, hence one step before reading
        // pixels.
        host.Step();

        Assert.Equal(new Color32(0, 0, 255, 128), texture.GetPixel(0, 1));
        Assert.Equal(BoardFixtures.Blue, texture.GetPixel(1, 1));
        // The same texture object is still in the material: stitches change it in place.
        Assert.Same(texture, board.Material.GetTexture(BoardMaterial.Progress));
    }
}

/*
 * Checks the calculations behind the board layers without a scene or host. CellColors turns a
 * pattern, and for progress also a record, into one vector per cell, in cell order from the bottom
 * row; CopyInto then writes such an array into a picture, whose rows run from the top.
 */
using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Board;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Tests.Board;

public class CellColorsTests
{
    private const float Tolerance = 1e-5f;

    [Theory]
    [InlineData(0, 0f, 0.9f)]
    [InlineData(23, 0.3f, 0.7f)]
    [InlineData(99, 0.9f, 0f)]
    [InlineData(-1, -0.1f, 0.9f)]
    public void NumberCornerIsTheGlyphsLowerLeftCornerCountingRowsFromTheTop(int colorId, float x, float y)
    {
        // The atlas holds ten glyphs per row, so 23 is column 3, row 2: x = 0.3 and y = 0.9 - 0.2
        // = 0.7. An id of -1 lands at x = -0.1, left of the atlas, where there is no glyph.
        var corner = CellColors.NumberCorner(colorId);
        Assert.Equal(x, corner.X, Tolerance);
        Assert.Equal(y, corner.Y, Tolerance);
    }

    [Fact]
    public void LayersOfATinyPatternFollowTheCellOrderWithEmptyCellsTransparent()
    {
        var pattern = BoardFixtures.Tiny();

        var colour = CellColors.Colour(pattern);
        Assert.Equal(new Vector4(1, 0, 0, 1), colour[0]);
        Assert.Equal(new Vector4(0, 0, 1, 1), colour[1]);
        Assert.Equal(Vector4.Zero, colour[2]);
        Assert.Equal(CellColors.ToVector(BoardFixtures.LightGrey), colour[3]);

        var grey = CellColors.Grey(pattern);
        // Grey weighs the channels as 0.299 red, 0.587 green and 0.114 blue, so pure red gives
        // 0.299. A colour with equal channels, such as light grey, keeps its value of 200 / 255.
        Assert.Equal(0.299f, grey[0].X, Tolerance);
        Assert.Equal(0.114f, grey[1].Z, Tolerance);
        Assert.Equal(1f, grey[1].W);
        Assert.Equal(Vector4.Zero, grey[2]);
        Assert.Equal(200f / 255f, grey[3].Y, Tolerance);

        var numbers = CellColors.Numbers(pattern);
        Assert.Equal(new Vector4(0f, 0.9f, 0, 1), numbers[0]);
        Assert.Equal(0.1f, numbers[1].X, Tolerance);
        Assert.Equal(Vector4.Zero, numbers[2]);
        Assert.Equal(0.2f, numbers[3].X, Tolerance);
    }

    [Fact]
    public void ProgressShowsRightStitchesOpaqueAndWrongOnesAtHalfOpacity()
    {
        var pattern = BoardFixtures.Tiny();
        var progress = new ProgressData(3, 2);
        // Both cells get colour 0: right for cell 0, which is red, and wrong for cell 1, which is
        // blue.
        progress.pixels[0] = 0;
        progress.pixels[1] = 0;

        var colors = CellColors.Progress(pattern, progress);

        Assert.Equal(new Vector4(1, 0, 0, 1), colors[0]);
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), colors[1]);
        // Cells without a stitch stay transparent even where the pattern has a colour, as in cells
        // 3 to 5.
        Assert.All(colors[2..], c => Assert.Equal(Vector4.Zero, c));
    }

    [Fact]
    public void CopyIntoPutsTheBottomRowOfCellsAtTheBottomOfThePicture()
    {
        var pattern = BoardFixtures.Tiny();
        var picture = new Picture(3, 2);

        CellColors.CopyInto(CellColors.Colour(pattern), 3, 2, picture);

        // Picture row 0 is the top: the pattern's row 1.
        Assert.Equal(BoardFixtures.LightGrey, picture.GetPixel(0, 0));
        Assert.Equal(BoardFixtures.Red, picture.GetPixel(0, 1));
        Assert.Equal(BoardFixtures.Blue, picture.GetPixel(1, 1));
        Assert.Equal(default, picture.GetPixel(2, 1));
    }

    [Fact]
    public void AColourIdOutsideThePaletteDrawsNothing()
    {
        // The palette has one colour, so 0 is its only valid id. The stitch below matches its
        // cell's id of 5 and still draws nothing, as there is no colour to look up.
        var pattern = new PatternData([5], [BoardFixtures.Red], 1, 1);
        Assert.Equal(Vector4.Zero, CellColors.Colour(pattern)[0]);
        Assert.Equal(Vector4.Zero, CellColors.Stitch(pattern, 0, 5));
    }
}

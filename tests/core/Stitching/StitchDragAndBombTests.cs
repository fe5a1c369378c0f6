/*
 * Checks the two ways of stitching many cells at once, dragging across the board and dropping a
 * bomb, through a controller that StitchFixture has started on a small pattern. Each test sets the
 * colour, booster or mode first, because the controller reads them when the gesture arrives. The
 * results are then read from the recorded batches, the board and the counters.
 */
using System.Numerics;
using Vostrel.Stitch.Core.Boosters;

namespace Vostrel.Stitch.Core.Tests.Stitching;

public class StitchDragAndBombTests
{
    // The corner of a cell lies 0.707 from its centre; 0.0757 along the diagonal lies 0.6 from it.
    [Theory]
    [InlineData(0f, 1, false, ".")]
    [InlineData(0.0757f, 1, false, "1")]
    [InlineData(0.0757f, 1, true, ".")]
    [InlineData(0f, 1, true, ".")]
    [InlineData(0f, 0, false, "0")]
    public void AGrazingDragStitchesACellOnlyWithItsOwnColour(float offset, int colour, bool easy, string after)
    {
        using var f = new StitchFixture(["01"]).Started();
        f.Controller.EasyMode = easy;
        f.Controller.SetCurrentColor(colour);

        // The point falls in cell 0, whose own colour is 0. That colour is stitched even from the
        // corner, while colour 1 is accepted at 0.6 from the centre, refused at 0.707, and refused
        // at both in easy mode.
        f.Controller.DragingPixels([new Vector2(offset, offset)]);

        Assert.Equal(after, f.Stitches()[0][..1]);
    }

    [Fact]
    public void ADragIsOneBatchWithoutRepeatsEmptyCellsOrPositionsOffTheBoard()
    {
        using var f = new StitchFixture(["0.00"]).Started();
        f.Controller.SetCurrentColor(0);

        // The first two points share cell 0, 1.5 hits the empty cell and 2.5 gives cell 2. The
        // rest lie left, above or right of the board, and 1e12 does not even fit an int, so the
        // batch is cells 0 and 2.
        f.Controller.DragingPixels(
        [
            new Vector2(0.5f, 0.5f), new Vector2(0.6f, 0.4f), new Vector2(-0.5f, 0.5f), new Vector2(1.5f, 0.5f),
            new Vector2(2.5f, 0.5f), new Vector2(2.5f, 1.5f), new Vector2(4.5f, 0.5f), new Vector2(1e12f, 0.5f),
        ]);
        // Cell 2 is already stitched, so only cell 3 is new, and it completes the board.
        f.Controller.DragingPixels([new Vector2(2.5f, 0.5f), new Vector2(3.5f, 0.5f)]);

        Assert.Equal(["drawn 0:0,2:0", "drawn 3:0"], f.Events.Where(e => e.StartsWith("drawn", StringComparison.Ordinal)));
        Assert.Equal(new Records.CellPosition(3, 0), f.Controller.GetLastCell());
        Assert.Single(f.Events, "complete");
    }

    [Fact]
    public void ABombOnAStitchedCellDoesNothingAtAll()
    {
        using var f = new StitchFixture(["000", "000", "000"], ["...", ".0.", "..."]).Started();
        f.Controller.CurrentBooster = BoosterType.Bombs;

        f.Tap(1, 1);

        // The eight open cells around the centre stay open too: a stitched target cancels the
        // whole bomb.
        Assert.Empty(f.Events);
        Assert.Equal(1, f.Controller.CorrectPixels);
    }

    [Theory]
    [InlineData(0, 0, 35)]
    [InlineData(15, 15, 113)]
    [InlineData(29, 0, 35)]
    public void ABombStitchesADiscOfRadiusSixInsideTheGrid(int x, int y, int cells)
    {
        var rows = Enumerable.Repeat(new string('0', 30), 30).ToArray();
        using var f = new StitchFixture(rows, colours: 2).Started();
        // With no colour selected, the bomb must take each cell's colour from the pattern.
        f.Controller.SetCurrentColor(-1);
        f.Controller.CurrentBooster = BoosterType.Bombs;

        f.Tap(x, y);

        var drawn = f.Drawn.Single();
        // A full disc holds the 113 cells with dx * dx + dy * dy <= 36. In a corner only one
        // quadrant is left, whose columns hold 7 + 6 + 6 + 6 + 5 + 4 + 1 = 35.
        Assert.Equal(cells, drawn.Length);
        Assert.All(drawn, change =>
        {
            var dx = change.MapPosition.x - x;
            var dy = change.MapPosition.y - y;
            Assert.True(dx * dx + dy * dy <= 36);
            Assert.Equal(change.Id, f.Cell(change.MapPosition.x, change.MapPosition.y));
            Assert.Equal(0, change.ColorId);
        });
        Assert.Equal(cells, f.Controller.CorrectPixels);
    }

    [Theory]
    [InlineData(false, 7, "001")]
    [InlineData(true, 8, "00.")]
    public void ABombSkipsCorrectStitchesAndKeepsOrRemovesWrongOnes(bool overDraw, int accepted, string middleRow)
    {
        using var f = new StitchFixture(["000", "000", "000"], ["...", "0.1", "..."], colours: 2).Started();
        f.Controller.AllowOverDraw = overDraw;
        f.Controller.BombBosterSize = 3;
        f.Controller.CurrentBooster = BoosterType.Bombs;

        f.Tap(1, 1);

        // Of nine cells one is already correct. The wrong one is skipped without overdraw, leaving
        // 7; with overdraw it counts as an eighth change, but is only cleared and not restitched.
        Assert.Equal(accepted, f.Drawn.Single().Length);
        Assert.Equal(middleRow, f.Stitches()[1]);
        Assert.Equal(overDraw ? 0 : 1, f.Controller.TotalMistakes);
    }
}

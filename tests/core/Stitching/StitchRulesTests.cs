/*
 * Exercises the stitching rules of the controller one cell or one call at a time: right and wrong
 * stitches, erasing, shields, the mistake list, progress, completion and the choice of colour.
 * Each test starts a StitchFixture, whose patterns are written top row first while taps and cell
 * ids count from the bottom row. Started clears the recorded events, so a test sees just what its
 * own calls raise. A Tap given a colour selects it first, which raises colour events of its own,
 * and several assertions skip or clear those.
 */
using System.Numerics;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests.Stitching;

public class StitchRulesTests
{
    [Fact]
    public void CorrectStitchOnAColoursLastCellFinishesItAndMovesTheSelectionOn()
    {
        using var f = new StitchFixture(["011"]).Started();

        f.Tap(0, 0, 0);

        Assert.Equal(1, f.Controller.CorrectPixels);
        Assert.Equal(["drawn 0:0"], f.Events.Where(e => e.StartsWith("drawn", StringComparison.Ordinal)));
        // The skipped pair is colorChanged 0 and colorSafe 0 from the tap's own selection. What
        // remains comes from the stitch: colour 0 is finished, so the selection moves to 1 and its
        // shield is read again.
        Assert.Equal(["colorDone 0 True", "colorChanged 1", "colorSafe 1 False"], f.Events.Where(e => e.StartsWith("color", StringComparison.Ordinal)).Skip(2));
        Assert.Equal(1, f.Controller.CurrentColorId);
        // One of three cells is 33.3 percent, cut to 33.
        Assert.Equal(33, f.Progress.percents);
    }

    [Fact]
    public void WrongStitchIsAMistakeWithItsSound()
    {
        using var f = new StitchFixture(["011"]).Started();

        f.Tap(1, 0, 0);

        // The wrong stitch stays on the board. It is counted in TotalMistakes, not refused.
        Assert.Equal(".0.", f.Stitches()[0]);
        Assert.Equal([SoundsTypes.Mistake], f.Sounds);
        Assert.Contains("wrong 1:0", f.Events);
        Assert.Equal(new PixelData(1, new CellPosition(1, 0), 0), f.Controller.LastMistake);
        Assert.Equal(1, f.Controller.TotalMistakes);
        Assert.Equal(0, f.Controller.CorrectPixels);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ShieldOrEasyModeRefusesAWrongColour(bool shield, bool easy)
    {
        using var f = new StitchFixture(["011"]).Started();
        // The entry applies because its id matches the 7 that the fixture gives its PatternMeta.
        f.ScriptData = new PlayerScriptData { patternExtraList = [new PatternExtraState { id = 7, colorsDefended = [0] }] };
        f.Controller.EasyMode = easy;
        f.Controller.SetCurrentColor(0);
        if (shield)
        {
            f.Controller.UpdateColorSafe();
            Assert.True(f.Controller.ColorIsSafe);
        }

        f.Tap(1, 0);
        // The matching cell is tapped as well, to show that only the wrong colour is refused and
        // stitching still works.
        f.Tap(0, 0);

        Assert.Equal("0..", f.Stitches()[0]);
        Assert.Empty(f.Sounds);
        Assert.Equal(0, f.Controller.TotalMistakes);
    }

    [Fact]
    public void ShieldFlagFollowsTheProtectedColoursOfThisPatternOnly()
    {
        using var f = new StitchFixture(["012"]).Started();
        f.ScriptData = new PlayerScriptData
        {
            patternExtraList = [new PatternExtraState { id = 8, colorsDefended = [1] }, new PatternExtraState { id = 7, colorsDefended = [2] }],
        };

        // Every choice of colour reads the flag again.
        f.Controller.SetCurrentColor(1);
        f.Controller.SetCurrentColor(2);
        f.Controller.SetCurrentColor(-1);

        // Colour 1 is protected only under pattern 8, so it reads as unsafe here. Colour 2 is
        // listed under pattern 7, and -1, no colour, is never protected.
        Assert.Equal(["colorSafe 1 False", "colorSafe 2 True", "colorSafe -1 False"], f.Events.Where(e => e.StartsWith("colorSafe", StringComparison.Ordinal)));
    }

    [Fact]
    public void EmptyCellsAndRepeatedStitchesAreSkippedSilently()
    {
        using var f = new StitchFixture(["0.1"]).Started();

        f.Tap(1, 0, 0);
        f.Tap(0, 0, 0);
        f.Events.Clear();
        // This tap passes no colour, since selecting one would raise events and spoil the empty
        // list checked below. The earlier stitch finished colour 0, so colour 1 is now selected
        // and meets a cell that is already correct.
        f.Tap(0, 0);
        f.Controller.BoostDraw([new PixelData(1, new CellPosition(1, 0), 1)]);

        Assert.Equal("0..", f.Stitches()[0]);
        Assert.Empty(f.Events);
        // The empty cell does not count, which leaves two cells to stitch.
        Assert.Equal(2, f.Controller.PixelsToDraw);
    }

    [Theory]
    [InlineData(-1, false, ".", true)]
    [InlineData(1, false, "0", false)]
    [InlineData(1, true, ".", true)]
    public void TouchingAStitchedCellRemovesItOrLeavesItAlone(int colour, bool overDraw, string after, bool removed)
    {
        using var f = new StitchFixture(["01"], ["0."]).Started();
        f.Controller.AllowOverDraw = overDraw;

        f.Tap(0, 0, colour);

        // Overdraw with another colour removes the stitch and does not replace it. A second tap
        // would be needed to put the new colour down.
        Assert.Equal(after, f.Stitches()[0][..1]);
        if (removed)
        {
            // The drawn event carries the new state, -1, while the cleared event carries the
            // colour that was taken away.
            Assert.Equal([new PixelData(0, new CellPosition(0, 0), -1)], f.Drawn.Single());
            Assert.Equal([new PixelData(0, new CellPosition(0, 0), 0)], f.Cleared.Single());
            // The cell was the only one of colour 0, so removing it makes that colour unfinished
            // again.
            Assert.Contains("colorDone 0 False", f.Events);
            Assert.Equal(0, f.Controller.CorrectPixels);
        }
        else
        {
            Assert.Empty(f.Drawn);
            Assert.Equal(1, f.Controller.CorrectPixels);
        }
    }

    [Fact]
    public void ErasingAMistakeDropsItAndReportsTheColourRemoved()
    {
        using var f = new StitchFixture(["01"], ["11"]).Started();

        f.Tap(0, 0, -1);

        Assert.Equal(0, f.Controller.TotalMistakes);
        Assert.Null(f.Controller.LastMistake);
        Assert.Equal([new PixelData(0, new CellPosition(0, 0), 1)], f.Cleared.Single());
        // The first two events come from selecting -1. The mistake is dropped before the change is
        // announced, so a drawn or cleared handler already finds LastMistake empty.
        Assert.Equal(["wrong none", "drawn 0:-1", "cleared 0:1"], f.Events.Skip(2));
    }

    [Fact]
    public void PercentIsTruncatedAndShownOnTheLabel()
    {
        using var f = new StitchFixture(["000", "000", "000"]).Started();
        f.Controller.SetCurrentColor(0);

        for (var x = 0; x < 3; x++)
        {
            // The count is tested before every tap, so stitching stops at seven of nine cells
            // whichever column that falls in.
            for (var y = 0; y < 3 && f.Controller.CorrectPixels < 7; y++)
            {
                f.Tap(x, y);
            }
        }

        Assert.Equal(7, f.Controller.CorrectPixels);
        // 7 / 9 is 77.8 percent; rounding would give 78.
        Assert.Equal(77, f.Progress.percents);
        Assert.Equal("Progress 77 %", f.LabelText);
    }

    [Fact]
    public void CompletionIsRaisedOnceAndTheBoardStaysOpen()
    {
        using var f = new StitchFixture(["01"]).Started();

        f.Tap(0, 0, 0);
        f.Tap(1, 0, 1);
        f.Tap(1, 0);
        // Erasing and restitching cell 0 fills the board a second time, which must not raise
        // another completion. It also shows that a finished board still takes changes.
        f.Tap(0, 0, -1);
        f.Tap(0, 0, 0);

        Assert.Single(f.Events, "complete");
        Assert.Equal("01", f.Stitches()[0]);
    }

    [Fact]
    public void UnstitchingMoreThanTheMistakesTakesThemAllAway()
    {
        using var f = new StitchFixture(["0000"], ["1111"], colours: 2).Started();

        // Asking for 100 when four exist is allowed, and all four leave in one batch.
        f.Controller.UnstichSeveral(100);

        Assert.Equal("....", f.Stitches()[0]);
        Assert.Null(f.Controller.LastMistake);
        Assert.Equal(0, f.Controller.TotalMistakes);
        Assert.Equal([0, 1, 2, 3], f.Cleared.Single().Select(c => c.Id));
        Assert.All(f.Drawn.Single(), change => Assert.Equal(-1, change.ColorId));
    }

    [Fact]
    public void UnstitchingTakesTheOldestMistakesFirst()
    {
        using var f = new StitchFixture(["00001"]).Started();
        f.Controller.SetCurrentColor(1);
        // The cells are tapped out of numeric order, so that order of making and order of cell id
        // cannot be confused. Cell 4 keeps colour 1 unfinished and therefore selectable.
        foreach (var x in new[] { 2, 0, 3, 1 })
        {
            f.Tap(x, 0);
        }

        // Re-stitching an erased cell makes it the newest mistake again.
        f.Tap(2, 0, -1);
        f.Tap(2, 0, 1);
        f.Controller.UnstichSeveral(2);

        Assert.Equal([0, 3], f.Cleared.Last().Select(c => c.Id));
        var left = new List<PixelData>();
        f.Controller.CopyMistakes(left);
        Assert.Equal([1, 2], left.Select(m => m.Id));
        Assert.Equal(2, f.Controller.LastMistake!.Value.Id);
    }

    [Fact]
    public void CountedMistakesStayInCellOrderAsStitchesComeAndGo()
    {
        using var f = new StitchFixture(["0000", "1122"], ["2.22", "...."]).Started();
        var mistakes = new List<PixelData>();
        f.Controller.CopyMistakes(mistakes);
        // Mistakes already on the board at the start have no known order of making, so they are
        // listed by cell id. The top row holds cells 4 to 7, and cell 5 is open.
        Assert.Equal([4, 6, 7], mistakes.Select(m => m.Id));

        f.Tap(2, 1, -1);
        f.Tap(1, 1, 2);
        f.Tap(0, 0, 2);

        // The list still holds the three earlier entries, and the exact match below shows that
        // CopyMistakes replaces them.
        f.Controller.CopyMistakes(mistakes);
        // Cell 6 was erased, and the new mistakes 5 and 0 were appended rather than sorted in.
        Assert.Equal([(4, 2), (7, 2), (5, 2), (0, 2)], mistakes.Select(m => (m.Id, m.ColorId)));
        Assert.Equal(new PixelData(0, new CellPosition(0, 0), 2), f.Controller.LastMistake);
        Assert.Equal(4, f.Controller.TotalMistakes);
    }

    [Fact]
    public void TapsOutsideTheBoardChangeNothingAndAreLogged()
    {
        using var f = new StitchFixture(["00", "00"]).Started();
        f.Controller.SetCurrentColor(0);

        // The board covers 0 up to but not including 2 on both axes, so 2.0 is already outside
        // while 1.999 further down still lands in cell (1, 1).
        f.Controller.DrawPixel(new Vector2(2.0f, 0.5f));
        f.Controller.DrawPixel(new Vector2(0.5f, 2.0f));
        f.Controller.DrawPixel(new Vector2(-1.5f, 1.5f));
        f.Controller.DrawPixel(new Vector2(float.NaN, 0.5f));
        f.Controller.DrawPixel(new Vector2(1.999f, 1.999f));

        Assert.Equal([".0", ".."], f.Stitches());
        // Four positions miss the board, but only two lines are expected in the log.
        Assert.Equal(["1 and 4", "0 and 4"], f.LogLines);
        Assert.Equal(new CellPosition(1, 1), f.Controller.GetLastCell());
    }

    [Fact]
    public void SelectingAFinishedColourMovesToAnUnfinishedOneAndDisarmsTheBooster()
    {
        // Colours 2, 3 and 4 are finished; 0 and 1 are not.
        using var f = new StitchFixture(["01234"], ["..234"]).Started();
        f.Controller.CurrentBooster = BoosterType.Bombs;
        f.Controller.SetCurrentColor(3);
        // No colour after 3 is unfinished, so the choice falls back to 1, the nearest unfinished
        // one below, and the booster is disarmed.
        Assert.Equal(1, f.Controller.CurrentColorId);
        Assert.Equal(BoosterType.None, f.Controller.CurrentBooster);

        f.Controller.doneDownBehaviour = false;
        f.Controller.CurrentBooster = BoosterType.Bombs;
        f.Controller.SetCurrentColor(3);
        // With doneDownBehaviour off, the same choice gives 0, the lowest unfinished colour.
        Assert.Equal(0, f.Controller.CurrentColorId);
        Assert.Equal(BoosterType.None, f.Controller.CurrentBooster);
    }

    [Fact]
    public void SelectingAFinishedColourWithALaterUnfinishedOneKeepsTheBooster()
    {
        using var f = new StitchFixture(["0123"], ["0.2."]).Started();
        f.Controller.CurrentBooster = BoosterType.Bombs;

        f.Controller.SetCurrentColor(2);
        // Colour 3 comes after the finished 2 and is still open, so the selection simply moves
        // forward and the booster stays armed.
        Assert.Equal(3, f.Controller.CurrentColorId);
        Assert.Equal(BoosterType.Bombs, f.Controller.CurrentBooster);

        // The palette has ids 0 to 3, so 9 and -2 are ignored. -1 is the one value outside it that
        // is accepted, meaning no colour.
        f.Controller.SetCurrentColor(9);
        f.Controller.SetCurrentColor(-2);
        Assert.Equal(3, f.Controller.CurrentColorId);

        f.Controller.SetCurrentColor(-1);
        Assert.Equal(-1, f.Controller.CurrentColorId);
        Assert.Equal(BoosterType.Bombs, f.Controller.CurrentBooster);
    }

    [Fact]
    public void CheatStitchesEveryCellButTheFirst()
    {
        using var f = new StitchFixture([".012", "2100"]).Started();
        f.Controller.CurrentBooster = BoosterType.Cheat;

        f.Controller.BoostDraw([default]);

        // Cell 0 is the bottom left one, so the second row starts with the dot that was left open.
        // The dot in the top row is an empty pattern cell.
        Assert.Equal([".012", ".100"], f.Stitches());
        // Seven cells can be stitched, and the one left over keeps the game from completing.
        Assert.Equal(6, f.Controller.CorrectPixels);
        Assert.DoesNotContain("complete", f.Events);
    }
}

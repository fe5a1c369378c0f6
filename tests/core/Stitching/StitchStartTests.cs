/*
 * Exercises how the stitching controller starts a game: SetData begins a count of the stitches
 * already placed, and the controller is usable only once that count has finished. The fixture
 * keeps the count pending until Release is called, so a test can act in the gap between the two
 * and then look at the outcome. Input that arrives in the gap is queued and replayed after the
 * count. The tests read results from the progress record, the controller's counters and the
 * fixture's ordered event list. The later tests cover disabling, restarting on the same
 * controller, refusing a mismatched record and adding up play time.
 */
using System.Numerics;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests.Stitching;

public class StitchStartTests
{
    [Fact]
    public void TheInitialCountReportsColoursProgressAndTheNewestMistake()
    {
        // Cell 0 correct, cell 1 wrong (2 on a 1), cell 2 open, cell 3 correct.
        using var f = new StitchFixture(["0120"], ["02.0"]);
        // A deliberately wrong percentage: it must survive until the count ends and then be
        // replaced by 2 correct of 4 cells, which is 50.
        f.Progress.percents = 37;
        f.Controller.SetData(f.Meta, f.Pattern, f.Progress);

        Assert.False(f.Controller.taskCompleted);
        Assert.Equal(0, f.Controller.PixelsToDraw);
        Assert.Equal(0, f.Controller.TotalMistakes);
        Assert.Equal(37, f.Progress.percents);
        // Asking for progress during the count must add no event, so "initted" is still alone in
        // the list.
        f.Controller.CheckProgress();
        Assert.Equal(["initted"], f.Events);

        f.Release();

        Assert.True(f.Controller.taskCompleted);
        // Colour 0 is done because both of its cells, 0 and 3, are correct. Colour 1 is the first
        // unfinished one and becomes current. The mistake is reported last, as cell 1 holding
        // colour 2.
        Assert.Equal(
            ["initted", "colorDone 0 True", "colorDone 1 False", "colorDone 2 False", "colorChanged 1", "colorSafe 1 False", "progress", "wrong 1:2"],
            f.Events);
        Assert.Equal(4, f.Controller.PixelsToDraw);
        Assert.Equal(2, f.Controller.CorrectPixels);
        Assert.Equal(50, f.Progress.percents);
        Assert.Equal(new PixelData(1, new CellPosition(1, 0), 2), f.Controller.LastMistake);
    }

    [Fact]
    public void InputBeforeTheCountFinishesIsHeldAndAppliedInOrder()
    {
        using var f = new StitchFixture(["0011"]);
        f.Controller.SetData(f.Meta, f.Pattern, f.Progress);

        f.Tap(0, 0, 1);
        f.Tap(1, 0, 0);
        // Points are in cell units, so x 2.5 and 3.5 at y 0.5 are the centres of cells 2 and 3.
        f.Controller.DragingPixels([new Vector2(2.5f, 0.5f), new Vector2(3.5f, 0.5f)]);
        f.Controller.UnstichSeveral(1);

        // Four calls leave six entries, so one call can queue more than one input.
        Assert.Equal(6, f.Controller.QueuedInputCount);
        Assert.Equal("....", f.Stitches()[0]);
        Assert.Equal(["initted"], f.Events);

        f.Release();

        Assert.Equal(0, f.Controller.QueuedInputCount);
        // The order shows in the result: cell 0 is stitched and then undone by the last call, and
        // the drag uses colour 0 from the second tap. Cells 2 and 3 want colour 1, which makes the
        // two mistakes.
        Assert.Equal(".000", f.Stitches()[0]);
        // Events up to the count's own "progress" are skipped, leaving only the replayed input.
        Assert.Equal(
            ["drawn 0:1", "drawn 1:0", "drawn 2:0,3:0", "drawn 0:-1"],
            f.Events.SkipWhile(e => e != "progress").Where(e => e.StartsWith("drawn", StringComparison.Ordinal)));
        Assert.Equal(2, f.Controller.TotalMistakes);
        Assert.Equal(0, f.Controller.CurrentColorId);
    }

    [Fact]
    public void ATapFromAStartListenerWaitsForTheCount()
    {
        using var f = new StitchFixture(["01"], ["1."]);
        f.Controller.onInitted += () => f.Tap(1, 0, 1);
        f.Controller.SetData(f.Meta, f.Pattern, f.Progress);

        Assert.Equal("1.", f.Stitches()[0]);
        f.Release();

        Assert.Equal("11", f.Stitches()[0]);
        // Cell 0 is the mistake that was loaded and cell 1 the correct late tap, so each is
        // counted exactly once.
        Assert.Equal(1, f.Controller.CorrectPixels);
        Assert.Equal(1, f.Controller.TotalMistakes);
    }

    [Fact]
    public void DisablingDuringTheCountDropsHeldInputAndIgnoresTheCount()
    {
        using var f = new StitchFixture(["00"]);
        f.Controller.SetData(f.Meta, f.Pattern, f.Progress);
        f.Tap(0, 0, 0);

        f.Controller.Disable();
        f.Release();
        f.Tap(1, 0);

        Assert.False(f.Controller.taskCompleted);
        Assert.Equal(0, f.Controller.QueuedInputCount);
        Assert.Equal("..", f.Stitches()[0]);

        // The next game starts cleanly on the same controller.
        f.Controller.SetData(f.Meta, f.Pattern, f.Progress);
        f.Release();
        f.Tap(1, 0, 0);
        // Only cell 1 is stitched: the tap on cell 0 held by the disabled game was not replayed
        // into this one.
        Assert.Equal(".0", f.Stitches()[0]);
    }

    [Fact]
    public void AGameStartedOnTopOfAnotherKeepsNothingOfIt()
    {
        using var f = new StitchFixture(["01"], ["11"]).Started();
        // Leaves traces for the next game to clear: a removed stitch, a last cell and, below, a
        // chosen booster.
        f.Tap(0, 0, -1);
        f.Controller.CurrentBooster = Boosters.BoosterType.Bombs;
        var fresh = new ProgressData(2, 1);

        f.Controller.SetData(f.Meta, f.Pattern, fresh);
        f.Release();

        Assert.Equal(new CellPosition(-1, -1), f.Controller.GetLastCell());
        Assert.Equal(0, f.Controller.TotalMistakes);
        Assert.Equal(0, f.Controller.CorrectPixels);
        Assert.Equal(Boosters.BoosterType.None, f.Controller.CurrentBooster);
        f.Tap(0, 0, 0);
        Assert.Equal(0, fresh.pixels[0]);
        // The old record still holds the -1 from its own last tap, so the new game writes only to
        // the fresh record.
        Assert.Equal(-1, f.Progress.pixels[0]);
    }

    [Fact]
    public void RecordsOfDifferentSizesAreRefusedAndChangeNothing()
    {
        using var f = new StitchFixture(["01"]).Started();

        var error = Assert.Throws<ArgumentException>(() => f.Controller.SetData(f.Meta, f.Pattern, new ProgressData(3, 1)));

        Assert.Contains("3 x 1", error.Message, StringComparison.Ordinal);
        // The size check has to come before any state changes, because the running game must stay
        // in place and still accept taps.
        Assert.Same(f.Progress, f.Controller.CurrentProgress);
        Assert.True(f.Controller.taskCompleted);
        f.Tap(0, 0, 0);
        Assert.Equal("0.", f.Stitches()[0]);
    }

    [Fact]
    public void PlayTimeAddsUpFrameByFrameUntilTheScreenIsDisabled()
    {
        using var f = new StitchFixture(["0"]).Started();
        var start = f.Meta.timeSpendInPattern;

        f.Scheduler.Tick(0.25);
        f.Scheduler.Tick(0.5);
        f.Controller.Disable();
        f.Scheduler.Tick(10);

        // Starting has already played one frame of 1/30 second, so later sums are taken relative
        // to this value. The 10 seconds after Disable add nothing.
        Assert.Equal(1.0 / 30, start, 4);
        Assert.Equal(start + 0.75, f.Meta.timeSpendInPattern, 4);
    }
}

/*
 * Checks the booster rules against a small stitching game and a fake that plays the account, the
 * window list and the buttons. xUnit builds the class anew for each test, so the constructor
 * starts a fresh game and enables the rules on it. A test then fills the wallet, presses with
 * SelectBooster, stitches with Tap, and reads the outcome from the controller, the buttons, the
 * sounds and the fake's lists of payments and windows. Stock also raises DetailsChanged, the
 * signal by which the rules learn of a new balance.
 */
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Tests.Stitching;

namespace Vostrel.Stitch.Core.Tests.BoosterBar;

public sealed class BoosterRulesTests : IDisposable
{
    // Colour 0 on the left half, colour 1 on the right; 16 x 16 so a bomb covers part of it.
    private readonly StitchFixture _game = new(Enumerable.Repeat(new string('0', 8) + new string('1', 8), 16).ToArray());
    private readonly FakeBoosterParts _parts = new();
    private readonly BoosterRules _rules;

    /// <summary>
    /// Enable receives four fresh buttons, which the tests later look up by type; asking Button for
    /// a type that is not in this list throws KeyNotFoundException.
    /// </summary>
    public BoosterRulesTests()
    {
        _game.Started();
        _rules = new BoosterRules(_game.Controller, _parts, _parts, _game.Scheduler, _game);
        _rules.Enable(_parts.All(BoosterType.ColorProtection, BoosterType.Cleaners, BoosterType.Bombs, BoosterType.Tips));
    }

    public void Dispose() => _game.Dispose();

    private FakeBoosterParts.Button Button(BoosterType type) => _parts.Buttons[type];

    private void Stock(BoosterType type, int amount)
    {
        _parts.Stocks[type] = amount;
        _parts.RaiseDetailsChanged();
    }

    /// <summary>
    /// Stitches colour 1 into the first cells of the top row, which belong to colour 0, so each
    /// stitch is a mistake. This holds for counts up to 8, because from column 8 on colour 1 is
    /// correct. Colour 0 is made current again at the end.
    /// </summary>
    private void MakeMistakes(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _game.Tap(i, 0, 1);
        }
        _game.Controller.SetCurrentColor(0);
    }

    [Fact]
    public void PressingTheBombTwiceArmsAndDisarmsIt()
    {
        Stock(BoosterType.Bombs, 2);

        _rules.SelectBooster(BoosterType.Bombs);
        Assert.Equal(BoosterType.Bombs, _game.Controller.CurrentBooster);
        Assert.True(Button(BoosterType.Bombs).Active);

        _rules.SelectBooster(BoosterType.Bombs);
        Assert.Equal(BoosterType.None, _game.Controller.CurrentBooster);
        Assert.False(Button(BoosterType.Bombs).Active);
        Assert.Empty(_parts.Spent);
    }

    /// <summary>
    /// The disarmed bomb is not charged, so Spent holds the cleaner alone. The label ends at 0
    /// because the fake takes the cleaner from stock and raises DetailsChanged before it reports
    /// success.
    /// </summary>
    [Fact]
    public void AnotherButtonWhileABombIsArmedDisarmsItAndDoesItsOwnWork()
    {
        Stock(BoosterType.Bombs, 2);
        Stock(BoosterType.Cleaners, 1);
        MakeMistakes(2);
        _rules.SelectBooster(BoosterType.Bombs);

        _rules.SelectBooster(BoosterType.Cleaners);

        Assert.Equal(BoosterType.None, _game.Controller.CurrentBooster);
        Assert.Equal(["Cleaners 1"], _parts.Spent);
        Assert.Equal(0, _game.Controller.TotalMistakes);
        Assert.Equal(1, _game.Meta.boostersUsed.Cleaners);
        Assert.Contains(SoundsTypes.UnMistake, _game.Sounds);
        Assert.Equal(0, Button(BoosterType.Cleaners).Amount);
    }

    /// <summary>
    /// Starts with 2 bombs. The tap at (3, 3) leaves 1 and keeps the bomb armed; the tap at (12,
    /// 12) uses the last one, which disarms the booster at once but leaves the window to the
    /// scheduler.
    /// </summary>
    [Fact]
    public void EachBatchWhileArmedCostsOneBombAndTheLastOneOpensTheWindowAFifthOfASecondLater()
    {
        Stock(BoosterType.Bombs, 2);
        _rules.SelectBooster(BoosterType.Bombs);

        _game.Tap(3, 3);
        Assert.Equal(["Bombs 1"], _parts.Spent);
        Assert.Equal(1, _parts.Stock(BoosterType.Bombs));
        Assert.Equal(BoosterType.Bombs, _game.Controller.CurrentBooster);

        // A bomb on a stitched cell changes nothing and costs nothing.
        _game.Tap(3, 3);
        Assert.Single(_parts.Spent);

        _game.Tap(12, 12);
        Assert.Equal(["Bombs 1", "Bombs 1"], _parts.Spent);
        Assert.Equal(BoosterType.None, _game.Controller.CurrentBooster);
        Assert.False(Button(BoosterType.Bombs).Active);
        Assert.Equal(2, _game.Meta.boostersUsed.Bombs);
        Assert.Equal(2, _game.Sounds.Count(s => s == SoundsTypes.Click_2));

        // The window is due 0.2 seconds after the last bomb: 0.15 is too early, and a further 0.1
        // brings the clock to 0.25.
        _game.Scheduler.Tick(0.15);
        Assert.Empty(_parts.WindowsOpened);
        _game.Scheduler.Tick(0.1);
        Assert.Equal([(BoosterType.Bombs, 0)], _parts.WindowsOpened);
    }

    /// <summary>
    /// Uses a 4 x 4 board of its own, small enough for one bomb to complete. Three bombs are in
    /// stock and one is spent, so the booster is disarmed by the completion and not by an empty
    /// wallet.
    /// </summary>
    [Fact]
    public void ABombThatFinishesTheLastColourIsStillPaidFor()
    {
        using var small = new Stitching.StitchFixture(["0011", "0011", "0011", "0011"]);
        small.Started();
        var parts = new FakeBoosterParts();
        var rules = new BoosterRules(small.Controller, parts, parts, small.Scheduler, small);
        rules.Enable(parts.All(BoosterType.Bombs));
        // Set without raising DetailsChanged, yet the press still arms the bomb: the rules look at
        // the stock at the moment of the press.
        parts.Stocks[BoosterType.Bombs] = 3;
        rules.SelectBooster(BoosterType.Bombs);

        small.Tap(1, 1);

        Assert.Contains("complete", small.Events);
        Assert.Equal(["Bombs 1"], parts.Spent);
        Assert.Equal(1, small.Meta.boostersUsed.Bombs);
        Assert.Equal(BoosterType.None, small.Controller.CurrentBooster);
        Assert.False(parts.Buttons[BoosterType.Bombs].Active);

        // A colour chosen afterwards and a plain stitch cost nothing.
        small.Tap(0, 0, -1);
        small.Tap(0, 0, 0);
        Assert.Single(parts.Spent);
    }

    [Fact]
    public void ChoosingAColourDisarmsTheBombAndTheNextStitchIsFree()
    {
        Stock(BoosterType.Bombs, 3);
        _rules.SelectBooster(BoosterType.Bombs);

        _game.Tap(1, 1, 0);

        Assert.Equal(BoosterType.None, _game.Controller.CurrentBooster);
        Assert.Empty(_parts.Spent);
        Assert.False(Button(BoosterType.Bombs).Active);
    }

    [Fact]
    public void WithoutStockThePressOpensTheWindowAndTheCleanersWindowGetsTheMistakes()
    {
        MakeMistakes(3);

        _rules.SelectBooster(BoosterType.Cleaners);
        _rules.SelectBooster(BoosterType.ColorProtection);
        _rules.SelectBooster(BoosterType.Bombs);

        Assert.Equal([(BoosterType.Cleaners, 3), (BoosterType.ColorProtection, 0), (BoosterType.Bombs, 0)], _parts.WindowsOpened);
        Assert.Empty(_parts.Spent);
        Assert.Equal(BoosterType.None, _game.Controller.CurrentBooster);
    }

    /// <summary>
    /// The test plays the window by calling the callback that the rules handed over on opening it.
    /// Had the first press opened no window, Bought would be null and the call would throw.
    /// </summary>
    [Fact]
    public void ABoughtBoosterIsAppliedBoughtBombsAreArmedAndBoughtCleanersClean()
    {
        MakeMistakes(3);
        _rules.SelectBooster(BoosterType.Cleaners);
        _parts.Bought!(BoosterType.Cleaners, true, 3);
        Assert.Equal(0, _game.Controller.TotalMistakes);
        Assert.Equal(BoosterType.None, _rules.SelectedBooster);

        _rules.SelectBooster(BoosterType.Bombs);
        Stock(BoosterType.Bombs, 1);
        _parts.Bought!(BoosterType.Bombs, true, 1);
        Assert.Equal(BoosterType.Bombs, _game.Controller.CurrentBooster);
        Assert.True(Button(BoosterType.Bombs).Active);
    }

    /// <summary>
    /// The refused and the accepted request both leave "shield 7 1" in Spent, since the fake notes
    /// a request before it answers. The use counter and the sound tell them apart: they stay
    /// untouched until the account accepts.
    /// </summary>
    [Fact]
    public void AShieldIsSpentOnTheCurrentPatternAndColourAndRefusalAppliesNothing()
    {
        Stock(BoosterType.ColorProtection, 2);
        _game.Controller.SetCurrentColor(1);
        _parts.Refuse = true;
        _rules.SelectBooster(BoosterType.ColorProtection);
        Assert.Equal(0, _game.Meta.boostersUsed.Shields);
        Assert.DoesNotContain(SoundsTypes.ok_button, _game.Sounds);

        _parts.Refuse = false;
        // Put in place before the press, so the account already lists colour 1 of pattern 7 as
        // defended when the fake raises DetailsChanged and calls success.
        _game.ScriptData = new PlayerScriptData { patternExtraList = [new PatternExtraState { id = 7, colorsDefended = [1] }] };
        _rules.SelectBooster(BoosterType.ColorProtection);

        Assert.Equal(["shield 7 1", "shield 7 1"], _parts.Spent);
        Assert.True(_game.Controller.ColorIsSafe);
        Assert.False(Button(BoosterType.ColorProtection).Active);
        Assert.Equal(1, _game.Meta.boostersUsed.Shields);
        Assert.Contains(SoundsTypes.ok_button, _game.Sounds);
    }

    /// <summary>
    /// The tap at (0, 0) puts colour 1 on a colour 0 cell and is forgiven, because colour 1 has a
    /// shield. The tap at (15, 0) puts colour 0 on a colour 1 cell and counts, because colour 0 has
    /// none yet.
    /// </summary>
    [Fact]
    public void TheShieldFollowsTheCurrentColourAndThePatternAndSurvivesReopening()
    {
        // A shield bought in an earlier run for colour 1 of this pattern.
        _game.ScriptData = new PlayerScriptData { patternExtraList = [new PatternExtraState { id = 7, colorsDefended = [1] }] };

        _game.Controller.SetCurrentColor(1);
        Assert.True(_game.Controller.ColorIsSafe);
        Assert.False(Button(BoosterType.ColorProtection).Active);
        _game.Tap(0, 0);
        Assert.Equal(0, _game.Controller.TotalMistakes);

        // Another colour is not protected: its wrong stitches are mistakes, and its shield can be bought.
        _game.Controller.SetCurrentColor(0);
        Assert.False(_game.Controller.ColorIsSafe);
        Assert.True(Button(BoosterType.ColorProtection).Active);
        _game.Tap(15, 0);
        Assert.Equal(1, _game.Controller.TotalMistakes);

        // Opened again, the pattern starts on colour 0; its shield, once bought, holds from the start.
        _game.ScriptData.patternExtraList[0].colorsDefended.Add(0);
        _game.Started();
        Assert.True(_game.Controller.ColorIsSafe);
        Assert.False(Button(BoosterType.ColorProtection).Active);
        // The total stays at 1: the mistake made before reopening is still counted, and this wrong
        // stitch adds nothing.
        _game.Tap(14, 0);
        Assert.Equal(1, _game.Controller.TotalMistakes);
    }

    /// <summary>
    /// The rows are, in turn, no colour chosen (-1), a colour already protected, easy mode, and the
    /// case where none of these stands in the way.
    /// </summary>
    [Theory]
    [InlineData(-1, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(1, false, false, true)]
    public void TheShieldButtonIsActiveOnlyForAnUnprotectedColourOutsideEasyMode(int colour, bool protectedColour, bool easy, bool active)
    {
        _game.Controller.EasyMode = easy;

        _rules.SetColorProtectedActive(colour, protectedColour);

        Assert.Equal(active, Button(BoosterType.ColorProtection).Active);
        Assert.False(Button(BoosterType.Bombs).Active);
    }

    /// <summary>
    /// The bomb label reads 0 although no bombs were stocked. Labels start at -99 in the fake, so
    /// the rules must have written an amount even for a type missing from the wallet.
    /// </summary>
    [Fact]
    public void TheCleanerButtonFollowsTheNewestMistakeAndLabelsFollowTheWallet()
    {
        MakeMistakes(1);
        Assert.True(Button(BoosterType.Cleaners).Active);
        _game.Tap(0, 0, -1);
        Assert.False(Button(BoosterType.Cleaners).Active);

        Stock(BoosterType.Tips, 4);
        Stock(BoosterType.ColorProtection, 2);
        Assert.Equal((4, 2, 0), (Button(BoosterType.Tips).Amount, Button(BoosterType.ColorProtection).Amount, Button(BoosterType.Bombs).Amount));
    }

    [Fact]
    public void AnArmedBombWhoseStockDropsToNothingIsDisarmed()
    {
        Stock(BoosterType.Bombs, 1);
        _rules.SelectBooster(BoosterType.Bombs);

        Stock(BoosterType.Bombs, 0);

        Assert.Equal(BoosterType.None, _game.Controller.CurrentBooster);
        Assert.False(Button(BoosterType.Bombs).Active);
    }

    /// <summary>
    /// The board has 16 x 16 = 256 cells, so 255 correct ones leave a single cell unstitched.
    /// </summary>
    [Fact]
    public void TheCheatStitchesEveryCellButOneAndLeavesNothingArmed()
    {
        _rules.SelectBooster(BoosterType.Cheat);

        Assert.Equal(255, _game.Controller.CorrectPixels);
        Assert.Equal(BoosterType.None, _game.Controller.CurrentBooster);
        Assert.Empty(_parts.Spent);
    }

    [Fact]
    public void TipsAndUnknownPressesDoNothingAndDisablingStopsFollowingTheGame()
    {
        _rules.SelectBooster(BoosterType.Tips);
        Assert.Equal(BoosterType.Tips, _rules.SelectedBooster);
        Assert.Empty(_parts.WindowsOpened);

        Stock(BoosterType.Bombs, 3);
        _rules.SelectBooster(BoosterType.Bombs);
        _rules.Disable();
        // The bomb was armed with 3 in stock, so this tap would cost one if the rules still
        // listened to the game.
        _game.Tap(3, 3);
        Assert.Empty(_parts.Spent);
    }
}

/*
 * Follows one pattern through the real parts joined together, where other tests look at them
 * singly. The library opens pattern 101 with the backend's picture, and the stitch controller
 * draws into the library's progress and reports back through events. Completion then stores the
 * entry and history, which the replay uses before the account receives the coins. The steps build
 * on each other: the handlers are attached before SetData, and the first draw waits for the
 * initial count.
 */
using System.Numerics;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Screen.Replay;
using Vostrel.Stitch.Tests.Backend;

namespace Vostrel.Stitch.Tests.Library;

/// <summary>A catalogue pattern from opening to its reward: library, stitch rules, a bomb, the replay, the real backend.</summary>
public sealed class PatternJourneyTests() : ServiceTestBase("journey-")
{
    private sealed class NoWindows : IBoosterWindows
    {
        /// <summary>
        /// The bomb is already in the account when it is used, so no purchase is needed and the
        /// callback is never called.
        /// </summary>
        public void OpenBoosterBuyWindow(BoosterType type, int param, Action<BoosterType, bool, int> bought)
        {
        }
    }

    [Fact]
    public async Task AFreePatternIsAnalysedStitchedWithABombCompletedReplayedAndRewarded()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game", "data"));
        await game.StartAsync();
        using var lib = new LibraryFixture(Path.Combine(_folder, "game"), game, deleteOnDispose: false);
        var library = lib.Start(pictures: game.Server);
        await lib.Until(() => lib.Analytics.Events.Contains("ready"), "catalogue");

        // No picture data yet: the backend's picture is analysed first.
        library.OpenGame(101);
        await lib.Until(() => library.IsGame, "analysis and game start");
        Assert.True(lib.Stored(101, WorkFileNames.Data));

        var stitch = new StitchController(lib.Host.Stage.Tasks, NullAppLog.Instance, playerData: game.Account) { MenuController = library };
        // These two handlers close the circle: the controller draws into CurrentProgress,
        // UpdateGame numbers and saves the changes, and Gamecompleted ends the game.
        stitch.OnCellDrawn += library.UpdateGame;
        stitch.OnGameComplete += library.Gamecompleted;
        var completed = false;
        library.OnGameCompletedEvent += _ => completed = true;
        var boosters = new BoosterRules(stitch, game.Account, new NoWindows(), lib.Host.Stage.Tasks);
        boosters.Enable([]);
        stitch.SetData(library.CurrentMeta!, library.CurrentPatternData!, library.CurrentProgress!);
        // The count of the cells runs as a task over frames; drawing waits until it has finished.
        await lib.Until(() => stitch.taskCompleted, "initial count");

        var granted = false;
        // Using a negative amount adds to the balance, so -1 grants one bomb. It is the only one,
        // which is why the balance is 0 after the throw.
        game.Account.UseCurrency("Bombs", -1, "Ad", () => granted = true, null);
        await lib.Until(() => granted, "a bomb");
        boosters.SelectBooster(BoosterType.Bombs);
        stitch.DrawPixel(new Vector2(0.5f, 0.5f));
        Assert.Equal(1, library.CurrentMeta!.boostersUsed.Bombs);
        Assert.Equal(0, game.Users.myInfo.currencies!.Bombs);

        // The rest one tap at a time, each with its own colour.
        var data = library.CurrentPatternData!;
        var taps = 0;
        for (var cell = 0; cell < 64 && !completed; cell++)
        {
            // Skips cells that the bomb has already filled with the right colour.
            if (library.CurrentProgress?.pixels[cell] == data.Pixels[cell])
            {
                continue;
            }
            stitch.SetCurrentColor(data.Pixels[cell]);
            // Half a cell is added to hit the middle: cell 13 is column 5, row 1, so the tap goes
            // to (5.5, 1.5).
            stitch.DrawPixel(new Vector2(cell % 8 + 0.5f, cell / 8 + 0.5f));
            taps++;
        }

        Assert.True(completed);
        Assert.True(taps > 0);
        Assert.False(lib.Stored(101, WorkFileNames.Progress));
        Assert.Equal(PatternStates.Completed, lib.Files.LoadFile<PatternMeta>(WorkFileNames.PatternFolder(101), WorkFileNames.Meta)!.PatternState);
        var history = lib.Files.LoadFile<PatternHistory>(WorkFileNames.PatternFolder(101), WorkFileNames.History)!;
        // Bombed and tapped cells together took 64 numbers, one for each cell of the 8 by 8 grid,
        // so none was counted twice.
        Assert.Equal(64, history.counter);
        Assert.Contains("album Free 1/2", lib.Analytics.Events);

        // The completion window's replay claims the reward.
        var window = lib.Host.Root.AddChild("Congrats");
        var replay = window.AddComponent<HistoryAnimation>();
        var image = window.AddChild("History").AddComponent<Vostrel.Engine.UI.Image>();
        replay._imgHistory = image;
        replay.Account = game.Account;
        var won = 0;
        replay.RewardClaimed += coins => won = coins;
        var before = game.Users.myInfo.currencies!.Coins;
        replay.StartHistoryAnimation(library.CurrentMeta!, library.CurrentPatternData!, library.CurrentHistory);
        // The reward and the end of the animation may come in either order, so both are awaited.
        await lib.Until(() => won > 0 && !replay.IsPlaying, "reward and replay");
        Assert.Equal(20, won);
        Assert.Equal(before + 20, game.Users.myInfo.currencies!.Coins);
        Assert.Equal(64, replay.Picture!.Picture.Pixels.Count(p => p.a != 0));

        // Back in the lobby, the pattern is listed as completed; after a restart too.
        library.OpenLobby();
        Assert.Equal([101], library.GetPatternsByState(PatternStates.Completed).Select(m => m.PatternId));
        lib.Host.Root.DestroyChildren();
        var again = lib.Start(pictures: game.Server);
        Assert.Equal([101], again.GetPatternsByState(PatternStates.Completed).Select(m => m.PatternId));
        again.OpenGame(101);
        Assert.False(again.IsGame);
        // Opening a completed pattern after the restart starts no game but loads its history from
        // disk.
        Assert.NotNull(again.CurrentHistory);
    }
}

/*
 * Plays the game twice on one data folder: the first GameRun goes from the splash screen through a
 * finished pattern to a refused purchase, and the second checks what was kept. Clicks and keys go
 * through the real window, while results are read from the visible texts and from static objects
 * such as UserManager.instance and MenuController.instance. Each Until runs frames until its
 * condition holds, so a step starts only once the one before has taken effect. The second run must
 * start after the first is disposed, and it compares against the coins and pattern id carried over
 * in locals.
 */
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>
/// The player's first journey through the whole game in a real window, with the embedded backend
/// and a fresh data folder, clicked with the real mouse; a screenshot is saved at every step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class JourneyTests
{
    [Fact]
    public async Task First_start_tutorial_lobby_a_pattern_stitched_with_bombs_replay_reward_a_refused_album_and_a_restart()
    {
        var shots = new Shots();
        // The random part gives each test run an empty folder, which the first-start windows
        // depend on.
        var data = Path.Combine(Path.GetTempPath(), "vostrel-journey-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first run's block so that the restarted game can be compared
            // with the values the first one ended on.
            int coins;
            int completedId;
            // The block form disposes this game at its closing brace, before the second one opens
            // the same data folder.
            await using (var first = new GameRun(data, shots))
            {
                first.Until(() => first.Game.Loading.Panel.ActiveInHierarchy && first.Game.Root is not null, "the splash screen");
                first.Shot("splash");
                Assert.Contains("Vostrel Stitch", first.VisibleTexts());

                first.Until(() => first.Game.LobbyShown, "the lobby");
                first.Frames(10);
                first.Shot("lobby");
                first.Until(() => first.Game.PopUps.CurrentWindow?.Name == "Tutorial", "the tutorial on first start", 10);
                first.Frames(20);
                first.Shot("tutorial-first-page");
                // Jumps straight to the third page by its dot; the frames that follow give the
                // page time to slide in before the picture.
                first.Click(first.Find("Dot3"));
                first.Frames(30);
                first.Shot("tutorial-third-page");
                first.Click(first.Find("Close"));
                first.Until(() => first.Game.PopUps.CurrentWindow?.Name != "Tutorial", "the tutorial to close", 5);
                // Then the daily reward of the first day, declined here (claiming is a journey of its own).
                first.Until(() => first.Game.PopUps.CurrentWindow?.Name == "Daily", "the daily reward on first start", 5);
                first.Frames(10);
                first.Shot("daily-first-day");
                first.Mouse.Key("Escape");
                first.Until(() => first.Game.PopUps.CurrentWindow is null, "the daily window to close", 5);
                first.Frames(10);
                first.Shot("lobby-catalogue");

                var starter = first.TextObject("Starter Stitches");
                // The text is only a label inside the album's card, so the click is aimed two
                // levels up, at the card itself.
                first.Click(starter.Parent!.Parent!);
                first.Frames(40);
                first.Shot("album-inside");
                first.Click(first.Find("Pattern"));
                // Both halves are needed: the controller must report its task completed and the
                // screen must be on view, or the clicks that follow could arrive too early. The
                // null-conditional chain simply counts as "not yet" while the screen does not
                // exist.
                first.Until(() => first.Screens?.Screen?.View.Controller?.taskCompleted == true && first.Screens.Screen.Root.ActiveInHierarchy, "the stitching screen", 20);
                first.Frames(20);
                first.Shot("game-start");
                var screen = first.Screens!.Screen!;
                // Kept from the open pattern, since after leaving the screen the id is needed to
                // look up its saved state.
                var patternId = screen.View.Controller!.CurrentMeta!.PatternId;
                // The balance before any reward; the checks after completion expect exactly 50
                // more.
                var coinsBefore = UserManager.instance!.myInfo.currencies!.Coins;
                // Frames as fast as they come, so the clicks do not wait for the 30 fps cap.
                first.Stage.TargetFrameRate = 0;
                var stitcher = new Stitcher(first, screen);
                stitcher.ZoomUntilClicksStitch();
                first.Shot("game-zoomed");

                // Three bombs in the start wallet: dropped on the heart's body they stitch most of it.
                var bombs = UserManager.instance!.myInfo.currencies!.Bombs;
                // The loop below drops three bombs whatever the stock, so a smaller wallet fails
                // here with a clear message rather than in the middle of the drops.
                Assert.True(bombs >= 3, $"the start wallet holds {bombs} bombs");
                var bombButton = screen.Boosters.SceneObject.FindDeep("Bombs")!;
                foreach (var (x, y) in new[] { (10, 17), (21, 17), (16, 9) })
                {
                    // Read again before every drop, so the wait after it proves that this bomb
                    // stitched something and not an earlier one.
                    var before = screen.View.Controller!.CurrentProgress!.percents;
                    stitcher.DropBomb(bombButton, x, y);
                    first.Until(() => screen.View.Controller.CurrentProgress!.percents > before, $"the bomb at {x},{y} to stitch", 5);
                    first.Shot($"game-bomb-{x}-{y}");
                }
                // The payment is waited for apart from the stitching, because progress can rise
                // before the balance drops. A start stock of 3 must end at 0.
                first.Until(() => UserManager.instance!.myInfo.currencies!.Bombs == bombs - 3, "the bombs to be paid", 10);
                // The last bomb opens the bombs' purchase window; closed without buying.
                first.Until(() => first.Stage.Root.FindDeep("BoosterBombs")?.ActiveInHierarchy == true, "the bombs' purchase window", 5);
                first.Frames(10);
                first.Shot("game-bombs-window");
                first.Click(first.Stage.Root.FindDeep("BoosterBombs")!.FindDeep("Close")!);
                // "Not true" covers both ways of closing: the window gone from the scene, which
                // gives null, or still there but inactive, which gives false.
                first.Until(() => first.Stage.Root.FindDeep("BoosterBombs")?.ActiveInHierarchy != true, "the purchase window to close", 5);
                first.Shot("game-after-bombs");
                // Serves both as the stop condition for the stitching and as the wait after it; a
                // completion window that has not been created yet counts as not done.
                bool Done() => first.Screens!.congrats?.SceneObject.ActiveInHierarchy == true;
                // Stitches what the bombs left over, until the completion window is on view.
                stitcher.StitchAll(Done);
                Console.WriteLine($"STITCH drags={stitcher.Drags} pans={stitcher.Pans} missed palette clicks={stitcher.MissedClicks}");
                first.Until(Done, "the completion window", 10);
                first.Frames(30);
                first.Shot("replay");
                // Any rise ends this wait; the exact amount is asserted later, once the lobby is
                // back.
                first.Until(() => UserManager.instance!.myInfo.currencies!.Coins > coinsBefore, "the completion reward", 10);
                first.Frames(60);
                first.Shot("reward");
                Assert.Contains("+50", first.VisibleTexts());

                first.Click(first.TextObject("Continue").Parent!);
                // No open window is not enough, since that may also be true while the game screen
                // is still showing; an active Lobby object must be found too.
                first.Until(() => first.Game.PopUps.CurrentWindow is null && first.Stage.Root.SelfAndDescendants().Any(o => o.Name == "Lobby" && o.ActiveInHierarchy), "the lobby after the game", 10);
                first.Frames(20);
                first.Shot("lobby-after-game");
                Assert.Equal(PatternStates.Completed, Library.MenuController.instance!.GetPatternMeta(patternId)!.PatternState);
                // Exactly one reward of 50 is allowed: a start of 200 has to read 250, so a reward
                // paid twice would fail. The next line checks that the lobby shows the same
                // number.
                Assert.Equal(coinsBefore + 50, UserManager.instance!.myInfo.currencies!.Coins);
                Assert.Contains((coinsBefore + 50).ToString(System.Globalization.CultureInfo.InvariantCulture), first.VisibleTexts());

                first.Click(first.Find("Back"));
                first.Frames(30);
                first.Shot("lobby-coins-counted");

                // An album dearer than the coins at hand: unlocking it is refused with the out-of-coins notice.
                first.Click(first.Steady(() => first.TryTextObject("Animals")?.Parent, "the Animals tab"));
                // An advert cell among the albums pushes the last one below the fold: scroll down to it, as a player would.
                first.Until(() => first.Stage.Root.GetComponentsInChildren<Library.CategoryView>().Any(v => v.IsActiveAndEnabled && v._albums?.Any(a => a.Name == "Wild World") == true), "the Animals page", 10);
                // Zero is the bottom of a vertical scroll and one is the top. The view is picked
                // by the album it holds, because other category pages may be in the scene as well.
                first.Stage.Root.GetComponentsInChildren<Library.CategoryView>().First(v => v.IsActiveAndEnabled && v._albums?.Any(a => a.Name == "Wild World") == true)._scrollRect!.VerticalNormalizedPosition = 0;
                // Steady answers only after the card's centre has stayed the same for five frames
                // in a row, so the click cannot miss a card that is still scrolling.
                var wildWorldCard = first.Steady(() => first.TryTextObject("Wild World")?.Parent?.Parent, "the Wild World card at rest");
                first.Shot("lobby-animals");
                first.Click(wildWorldCard);
                var buy = first.Steady(() => first.TryFind("BuyButton"), "the locked album's buy button");
                first.Shot("locked-album");
                first.Click(buy);
                first.Frames(20);
                // Handles both flows: if the notice is already open the confirmation is skipped,
                // otherwise Confirm is pressed and the notice has to follow.
                if (first.Game.PopUps.CurrentWindow?.Name != "OutOfCoins")
                {
                    // The lobby may first ask to confirm the price.
                    first.Shot("unlock-confirm");
                    first.Click(first.Find("Confirm"));
                }
                first.Until(() => first.Game.PopUps.CurrentWindow?.Name == "OutOfCoins", "the out-of-coins notice", 5);
                first.Frames(10);
                first.Shot("out-of-coins");
                Assert.Contains(UI.PopUpTemplates.OutOfCoinsText, first.VisibleTexts());
                // Closed through the notice's own button object, so the click works whatever its
                // caption says.
                first.Click(first.Game.PopUps.currentPop!.confirmBTN!.SceneObject);
                first.Until(() => first.Game.PopUps.CurrentWindow is null, "the notice to close", 5);
                // The album is looked up by name in two lists joined together, and First throws if
                // neither holds it, so the ownership check below cannot pass on a missing album.
                var wildWorld = Library.MenuController.instance!.GetAlbumsByAvailability().Concat(Library.MenuController.instance.GetAlbums(2)).First(a => a.Name == "Wild World");
                Assert.DoesNotContain(wildWorld.Id, UserManager.instance!.myInfo.scriptData.albumsOwned);
                // A refused purchase must leave the balance as it was after the reward, with
                // nothing taken.
                Assert.Equal(coinsBefore + 50, UserManager.instance.myInfo.currencies!.Coins);
                Assert.True(GLOBAL.modulesInitted);
                coins = UserManager.instance!.myInfo.currencies!.Coins;
                completedId = patternId;
            }

            await using (var again = new GameRun(data, shots))
            {
                again.Until(() => again.Game.LobbyShown, "the lobby after a restart");
                again.Frames(30);
                again.Shot("restart-lobby");
                // The balance must come back from the data folder exactly as the first run left
                // it.
                Assert.Equal(coins, UserManager.instance!.myInfo.currencies!.Coins);
                Assert.False(UserManager.FirstSession);
                // After 30 frames in the lobby no window may be open: neither the tutorial nor the
                // declined daily reward is offered again on this restart.
                Assert.Null(again.Game.PopUps.CurrentWindow);
                again.Click(again.TextObject("Starter Stitches").Parent!.Parent!);
                again.Frames(40);
                again.Shot("restart-album-completed");
                Assert.Equal(PatternStates.Completed, Library.MenuController.instance!.GetPatternMeta(completedId)!.PatternState);
            }
        }
        finally
        {
            // Runs on failure too, after the games have been disposed; the check keeps a run that
            // failed before creating the folder from throwing a second error here.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}

/*
 * Drives one GameRun from its first start through two adverts, using real clicks and keys on
 * objects looked up by name or by text. Each step acts and then waits with Until, which runs
 * frames until the condition holds or fails the test at its time limit. The balances come from the
 * static UserManager.instance, so they are compared with values read earlier in the same run. The
 * order matters: the tutorial must be closed before the daily window shows, and the bombs must be
 * used up before their window opens.
 */
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>
/// A fresh player in the real window: the daily reward at start, claimed through a house advert
/// watched to the end, the reward shown and paid; then the last bomb used opens the bombs' window,
/// and an advert watched there fills the stock.
/// </summary>
[Collection("window")]
public sealed class DailyAndAdvertWindowTests
{
    [Fact]
    public async Task The_daily_reward_is_claimed_through_an_advert_and_a_bomb_advert_fills_the_empty_stock()
    {
        var data = Path.Combine(Path.GetTempPath(), "vostrel-daily-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // With the shared folder variable set, the pictures go to its "daily" subfolder and
            // outlive the test; otherwise they sit inside the data folder and are deleted with it.
            // The run is disposed when the try block is left, so the game is closed before the
            // finally block deletes its folder.
            await using var run = new GameRun(data, new Shots(Environment.GetEnvironmentVariable(Shots.FolderVariable) is { Length: > 0 } shared ? Path.Combine(shared, "daily") : Path.Combine(data, "shots")));
            run.Until(() => run.Game.LobbyShown && run.Game.PopUps.CurrentWindow?.Name == "Tutorial", "the tutorial on first start");
            run.Mouse.Key("Escape");
            run.Until(() => run.Game.PopUps.CurrentWindow?.Name == "Daily", "the daily reward", 10);
            run.Frames(10);
            run.Shot("daily-window");
            Assert.Contains("Day 1", run.VisibleTexts());
            Assert.Contains("Day 7", run.VisibleTexts());
            // Read before the claim, because the later checks are relative: a start balance of 200
            // must become exactly 250.
            var coins = UserManager.instance!.myInfo.currencies!.Coins;

            run.Click(run.Find("Claim"));
            run.Until(() => run.Stage.Root.FindDeep("RewardAnim") is not null, "the reward animation", 5);
            run.Shot("daily-reward-animation");
            run.Until(() => run.Stage.Root.FindDeep("RewardedVideo") is not null, "the advert before the claim", 5);
            run.Frames(30);
            run.Shot("daily-advert");
            run.Until(() => UserManager.instance!.myInfo.currencies!.Coins == coins + 50, "the day's 50 coins", 30);
            run.Until(() => run.Stage.Root.FindDeep("RewardedVideo") is null && run.Game.PopUps.CurrentWindow is null, "the lobby again", 5);
            // The balance counts up to the new amount.
            run.Until(() => run.VisibleTexts().Contains((coins + 50).ToString(System.Globalization.CultureInfo.InvariantCulture)), "the balance to reach the day's reward", 5);
            run.Shot("daily-claimed-lobby");

            run.Click(run.TextObject("Starter Stitches").Parent!.Parent!);
            run.Frames(40);
            run.Click(run.Find("Pattern"));
            run.Until(() => run.Screens?.Screen?.View.Controller?.taskCompleted == true && run.Screens.Screen.Root.ActiveInHierarchy, "the stitching screen", 20);
            run.Frames(20);
            var screen = run.Screens!.Screen!;
            // Zero lifts the frame cap, so the many frames that the stitching clicks need are not
            // held back.
            run.Stage.TargetFrameRate = 0;
            var stitcher = new Stitcher(run, screen);
            stitcher.ZoomUntilClicksStitch();
            var bombButton = screen.Boosters.SceneObject.FindDeep("Bombs")!;
            var bombs = UserManager.instance!.myInfo.currencies!.Bombs;
            // Take stops at the stock, so a wallet of two bombs drops only the first two. With
            // more than three in stock the wait for zero below would time out.
            foreach (var (x, y) in new[] { (10, 17), (21, 17), (16, 9) }.Take(bombs))
            {
                // Taken anew for each drop, so each bomb has to raise the progress by itself; one
                // landing on finished cells would time out.
                var before = screen.View.Controller!.CurrentProgress!.percents;
                stitcher.DropBomb(bombButton, x, y);
                run.Until(() => screen.View.Controller.CurrentProgress!.percents > before, $"the bomb at {x},{y}", 5);
            }
            run.Until(() => run.Stage.Root.FindDeep("BoosterBombs")?.ActiveInHierarchy == true, "the bombs' window at zero stock", 5);
            run.Until(() => UserManager.instance!.myInfo.currencies!.Bombs == 0, "the bombs paid", 10);
            run.Frames(10);
            run.Shot("bombs-window");

            // Video is searched for under BoosterBombs, so a like-named object elsewhere in the
            // scene cannot be clicked instead.
            run.Click(run.Stage.Root.FindDeep("BoosterBombs")!.FindDeep("Video")!);
            run.Until(() => run.Stage.Root.FindDeep("RewardedVideo") is not null, "the bombs' advert", 5);
            run.Until(() => UserManager.instance!.myInfo.currencies!.Bombs == 1, "the advert's bomb", 30);
            run.Frames(10);
            run.Shot("bombs-after-advert");
            Assert.Equal("1", bombButton.FindDeep("Amount")!.GetComponent<Engine.UI.Text>()!.Content);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}

/*
 * Walks one game run from its first start to the quit request, pressing Escape at each stage and
 * checking what it closes or asks. The steps form a single chain: each starts from the window,
 * album or screen the one before left open, so they cannot be reordered. After a press that should
 * only close something, the test also checks that the quit question has not appeared.
 */
namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>The back key as a player presses it in the real window: windows first, an open album, then the two questions.</summary>
[Collection(WindowCollection.Name)]
public sealed class BackKeyWindowTests
{
    private const string QuitQuestion = "Are you sure you want to quit the game?";
    private const string LeaveQuestion = "Are you sure you want to exit to lobby?";

    [Fact]
    public async Task Escape_closes_the_window_in_front_then_asks_to_leave_the_pattern_or_to_quit()
    {
        // A new folder for each run makes this a first start, which the tutorial and the daily
        // reward below depend on. The screenshots go inside it and are deleted with it.
        var data = Path.Combine(Path.GetTempPath(), "vostrel-backkey-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var run = new GameRun(data, new Shots(Path.Combine(data, "shots")));
            run.Until(() => run.Game.LobbyShown && run.Game.PopUps.CurrentWindow?.Name == "Tutorial", "the tutorial on first start");

            run.Mouse.Key("Escape");
            run.Until(() => run.Game.PopUps.CurrentWindow?.Name == "Daily", "the tutorial to close and the daily reward next", 5);
            run.Frames(5);
            run.Mouse.Key("Escape");
            run.Until(() => run.Game.PopUps.CurrentWindow is null, "the daily window to close", 5);
            // Gives a question wrongly raised by the same key press a few frames to appear before
            // the check that there is none.
            run.Frames(5);
            Assert.DoesNotContain(QuitQuestion, run.VisibleTexts());

            run.Mouse.Key("Escape");
            run.Until(() => run.VisibleTexts().Contains(QuitQuestion), "the quit question", 5);
            // Escape on the question itself counts as declining: the window closes and
            // QuitRequested stays false.
            run.Mouse.Key("Escape");
            run.Until(() => run.Game.PopUps.CurrentWindow is null, "the question to be declined", 5);
            run.Frames(5);
            Assert.False(run.Stage.QuitRequested);

            // The text is only the label; the click goes to the object two levels above it.
            run.Click(run.TextObject("Starter Stitches").Parent!.Parent!);
            run.Frames(30);
            run.Click(run.Find("Pattern"));
            run.Until(() => run.Screens?.Screen?.Root.ActiveInHierarchy == true, "the stitching screen", 20);
            run.Frames(10);
            run.Mouse.Key("Escape");
            run.Until(() => run.VisibleTexts().Contains(LeaveQuestion), "the leave question", 5);
            // The question alone leaves nothing: the stitching screen stays active behind it until
            // Confirm is clicked.
            Assert.True(run.Screens!.Screen!.Root.ActiveInHierarchy);
            run.Click(run.Find("Confirm"));
            run.Until(() => run.Screens!.lobby!.ActiveInHierarchy && !run.Screens.Screen!.Root.ActiveInHierarchy, "the lobby", 5);

            // Back in the lobby the album is still open: the first press goes back to the list.
            Assert.NotNull(run.TryFind("InsideAlbum"));
            run.Mouse.Key("Escape");
            run.Until(() => run.TryFind("InsideAlbum") is null, "the album to close back to the list", 5);
            run.Frames(5);
            Assert.DoesNotContain(QuitQuestion, run.VisibleTexts());

            // The event is watched as well as QuitRequested, because the flag alone would not show
            // that quitting went through the close request.
            var closeRequested = false;
            run.Stage.CloseRequested += () => closeRequested = true;
            run.Mouse.Key("Escape");
            run.Until(() => run.VisibleTexts().Contains(QuitQuestion), "the quit question in the lobby", 5);
            run.Click(run.Find("Confirm"));
            Assert.True(closeRequested, "quitting closes like the window's close button, which saves");
            Assert.True(run.Stage.QuitRequested);
        }
        finally
        {
            // The run is declared inside the try, so it is disposed before its folder is deleted.
            // The check keeps a start that failed before creating the folder from being hidden by
            // a second exception here.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}

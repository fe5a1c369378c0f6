/*
 * Plays the game twice on one data folder, at each of two window sizes, and checks that the dark
 * style picked in the first run is in force in the second. The first run goes through the start-up
 * windows to the lobby, takes the lobby's mean luminance as a baseline, switches the style and
 * expects less than half of that. ShootWindows runs once per style and has to begin and end on the
 * lobby's album list, because the next step clicks there. Clicks and shots mostly follow a wait
 * for the state they need, so the steps cannot be reordered freely.
 */
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.UI;
using Vostrel.Stitch.Window.Tests.Journey;

namespace Vostrel.Stitch.Window.Tests.Theme;

/// <summary>
/// The game's look in a real window at a small and a wide size: the splash, the windows and the
/// lobby in the default style, the style switched in the settings window, and kept after a restart.
/// The screenshots go to VOSTREL_SCREENSHOTS/style-WxH, or to a folder under the temporary folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StyleWindowTests
{
    /// <summary>
    /// Averages a grid of every seventh pixel each way, which is plenty for a light-or-dark
    /// verdict: a 600 x 960 picture gives 86 * 138 = 11868 samples. An empty picture would give
    /// NaN, and a comparison with NaN is false, so the asserts would fail.
    /// </summary>
    private static double MeanLuminance(Picture picture)
    {
        double sum = 0;
        int count = 0;
        for (int y = 0; y < picture.Height; y += 7)
        {
            for (int x = 0; x < picture.Width; x += 7)
            {
                sum += Contrast.Luminance(picture.GetPixel(x, y));
                count++;
            }
        }
        return sum / count;
    }

    /// <summary>The unlock window of a paid album and the stitching screen of a free pattern, then back to the lobby.</summary>
    private static void ShootWindows(GameRun run, string style)
    {
        // The click goes to the object two levels above the text; the null-conditional chain gives
        // null while the text is not there yet.
        run.Click(run.Steady(() => run.TryTextObject("Spring Garden")?.Parent?.Parent, "the paid album"));
        run.Frames(30);
        run.Click(run.Steady(() => run.TryFind("Pattern"), "a pattern of the paid album"));
        run.Until(() => run.TryFind("AlbumBuyConfirm") is not null, "the unlock window", 5);
        run.Frames(10);
        run.Shot("unlock-" + style);
        run.Mouse.Key("Escape");
        // The unlock window has to be gone before the back button beneath it is clicked.
        run.Until(() => run.TryFind("AlbumBuyConfirm") is null, "the unlock window to close", 5);
        run.Frames(10);
        run.Click(run.Steady(() => run.TryFind("Back"), "the album's back button"));
        run.Frames(30);
        run.Click(run.Steady(() => run.TryTextObject("Starter Stitches")?.Parent?.Parent, "the free album"));
        run.Frames(30);
        run.Click(run.Steady(() => run.TryFind("Pattern"), "a free pattern"));
        run.Until(() => run.Screens?.Screen?.Root.ActiveInHierarchy == true, "the stitching screen", 20);
        run.Frames(20);
        run.Shot("stitching-" + style);
        // Leaves through the view's own exit call, not a click. The wait above has already seen
        // the screen present and active, which is what the null-forgiving marks rely on.
        run.Screens!.Screen!.View.OnExit();
        run.Until(() => run.Screens!.lobby!.ActiveInHierarchy, "the lobby after the pattern", 10);
        run.Frames(30);
        // Leaving a pattern may bring an advert or an offer: closed like a player would.
        if (run.Game.PopUps.CurrentWindow is not null || run.Game.AdsLayer.Children.Count > 0)
        {
            // Sent only when something is open, because Escape has other uses: on the bare lobby
            // it raises the quit question.
            run.Mouse.Key("Escape");
            run.Frames(30);
        }
        // The album is still open after the pattern, so one more step back is needed to reach the
        // album list.
        run.Click(run.Steady(() => run.TryFind("Back"), "the album's back button"));
        run.Frames(30);
    }

    [Theory]
    [InlineData(600, 960)]
    [InlineData(1920, 1080)]
    public async Task The_dark_style_picked_in_the_settings_shows_at_once_and_after_a_restart(int width, int height)
    {
        var root = Environment.GetEnvironmentVariable("VOSTREL_SCREENSHOTS") is { Length: > 0 } shared ? shared : Path.GetTempPath();
        var shots = new Shots(Path.Combine(root, $"style-{width}x{height}"));
        // A fresh folder name for each case, so that the first run starts without saved data and
        // shows the tutorial.
        var data = Path.Combine(Path.GetTempPath(), "vostrel-style-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            double light;
            // The block disposes the first run before the second one opens its window on the same
            // data.
            await using (var first = new GameRun(data, shots, width: width, height: height))
            {
                first.Frames(3);
                first.Shot("splash");
                first.Until(() => first.Game.LobbyShown, "the lobby");
                first.Until(() => first.Game.PopUps.CurrentWindow?.Name == "Tutorial", "the tutorial on first start", 10);
                first.Frames(10);
                first.Shot("tutorial");
                first.Click(first.Steady(() => first.TryTextObject("Let's stitch!"), "the tutorial's close button"));
                first.Until(() => first.Game.PopUps.CurrentWindow?.Name == "Daily", "the daily reward", 5);
                first.Frames(10);
                first.Shot("daily");
                first.Mouse.Key("Escape");
                first.Until(() => first.Game.PopUps.CurrentWindow is null, "the daily window to close", 5);
                first.Frames(10);
                // The baseline is taken with no window open and before the style changes.
                light = MeanLuminance(first.Host.Capture());
                first.Shot("lobby");
                first.Mouse.Key("Escape");
                first.Until(() => first.Game.PopUps.CurrentWindow is not null, "the quit question", 5);
                first.Frames(10);
                first.Shot("quit-question");
                first.Mouse.Key("Escape");
                first.Until(() => first.Game.PopUps.CurrentWindow is null, "the question to close", 5);
                ShootWindows(first, "default");

                first.Click(first.Steady(() => first.TryFind("Settings"), "the settings button"));
                var dark = first.Steady(() => first.TryFind("StyleDark"), "the settings window");
                first.Frames(10);
                first.Shot("settings-default");
                first.Click(dark);
                first.Until(() => ReferenceEquals(first.Game.Theme.Style, ThemeStyle.Dark), "the dark style", 5);
                first.Frames(5);
                first.Shot("settings-dark");
                first.Game.PopUps.CurrentWindow!.GetComponent<SettingsView>()!.Close();
                first.Until(() => first.Game.PopUps.CurrentWindow is null, "the settings to close", 5);
                first.Frames(10);
                first.Shot("lobby-dark");
                // A ratio, not a fixed level: a baseline of 0.6 asks for less than 0.3 here.
                Assert.True(MeanLuminance(first.Host.Capture()) < light * 0.5, "the lobby turned dark");
                ShootWindows(first, "dark");
            }

            await using var again = new GameRun(data, shots, width: width, height: height);
            // Checked before any frame is asked for, so the saved style must already apply once
            // the run is constructed.
            Assert.Same(ThemeStyle.Dark, again.Game.Theme.Style);
            again.Frames(3);
            again.Shot("splash-dark");
            again.Until(() => again.Game.LobbyShown, "the lobby after a restart");
            again.Until(() => again.Game.PopUps.CurrentWindow?.Name == "Daily" || again.Game.PopUps.CurrentWindow is null, "the start's windows", 10);
            again.Frames(10);
            Assert.True(MeanLuminance(again.Host.Capture()) < light * 0.5, "the lobby is dark from the start");
            again.Shot("lobby-dark-restarted");
        }
        finally
        {
            // Runs after a failure too; the check keeps a folder that was never created from
            // hiding the first error.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}

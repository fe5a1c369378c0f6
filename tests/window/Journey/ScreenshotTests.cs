/*
 * Walks one fresh game per window size through its screens and saves a picture of each, then
 * checks the number and size of the files. Unlike a played journey, it opens most screens by
 * calling the menu, lobby and booster objects directly and closes windows with Escape, so the
 * route does not depend on where things lie at a given size. Each step waits for its screen with
 * Until, lets it come to rest with Settle and then takes the shot. Every window has to be closed
 * before the next is opened, because the waits look at the one current window.
 */
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>
/// Screenshots of every screen at the window sizes players use, from one fresh game per size, into
/// the folder named by VOSTREL_SCREENSHOTS (or screenshots/ beside the test assembly), one
/// subfolder per size: 600x960/01-splash.png, ... Anyone can look at them after a run.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests
{
    public const string FolderVariable = "VOSTREL_SCREENSHOTS";

    /// <summary>
    /// Evaluated on each read; an unset variable and an empty one both fall back to the folder
    /// beside the test assembly.
    /// </summary>
    public static string Folder => Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } chosen
        ? chosen
        : Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Theory]
    [InlineData(600, 960)]
    [InlineData(800, 1000)]
    [InlineData(1280, 1000)]
    [InlineData(1920, 1080)]
    public async Task Every_screen_is_saved_at_the_window_size(int width, int height)
    {
        // A folder for each size keeps the four cases apart, so the file count at the end covers a
        // single size.
        var shots = new Shots(Path.Combine(Folder, $"{width}x{height}"));
        var data = Path.Combine(Path.GetTempPath(), "vostrel-shots-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var run = new GameRun(data, shots, width: width, height: height);
            // Taken without settling, as the splash panel may be gone a few frames later.
            run.Until(() => run.Game.Loading.Panel.ActiveInHierarchy && run.Game.Root is not null, "the splash screen");
            run.Shot("splash");

            run.Until(() => run.Game.LobbyShown && run.Game.PopUps.CurrentWindow?.Name == "Tutorial", "the tutorial on first start");
            Settle(run);
            run.Shot("tutorial");
            run.Mouse.Key("Escape");
            run.Until(() => run.Game.PopUps.CurrentWindow?.Name == "Daily", "the daily reward", 10);
            Settle(run);
            run.Shot("daily");
            run.Mouse.Key("Escape");
            run.Until(() => run.Game.PopUps.CurrentWindow is null, "the daily window to close", 5);
            Settle(run);
            run.Shot("lobby");

            SettingsLayout.Open();
            run.Until(() => run.Game.PopUps.CurrentWindow?.Name == SettingsLayout.WindowTemplate, "the settings window", 5);
            Settle(run);
            run.Shot("settings");
            run.Mouse.Key("Escape");
            run.Until(() => run.Game.PopUps.CurrentWindow is null, "the settings to close", 5);

            var menu = Menu(run);
            var lobby = run.Stage.Root.GetComponentsInChildren<LobbyTabView>().First();
            // The second category holds enough albums for an advert cell among them.
            var tabs = lobby.SceneObject.GetComponentsInChildren<CategoryTabView>().First().tabManager!;
            // Tabs count from zero, so 1 is the second category; the tab is set back to 0 after
            // the shot so the following steps start from the first one.
            tabs.SetCurrentTab(1);
            run.Until(() => run.TryFind("NativeAD") is not null, "an advert cell among the albums", 10);
            Settle(run, 40);
            run.Shot("lobby-category");
            tabs.SetCurrentTab(0);
            Settle(run, 30);

            var albums = menu.GetCategories().Values.SelectMany(c => menu.GetAlbums(c.Id)).ToList();
            // Both albums are chosen by price and not by name, so changed content still works as
            // long as there is one free and one priced album, each with at least one pattern.
            // First throws if either is missing.
            var starter = albums.First(a => a.Price <= 0 && a.PatternsId.Count > 0);
            var locked = albums.First(a => a.Price > 0 && a.PatternsId.Count > 0);
            menu.OpenAlbum(starter);
            Settle(run, 40);
            run.Shot("album");
            menu.OpenAlbum(locked);
            Settle(run, 40);
            run.Shot("album-locked");
            // Asking for a pattern of an album that has a price brings up the purchase window in
            // place of the game, which is what the next wait relies on.
            menu.OpenGame(locked.PatternsId[0]);
            run.Until(() => lobby.AlbumPurchase?.SceneObject.ActiveInHierarchy == true, "the album's purchase window", 5);
            Settle(run);
            run.Shot("album-purchase");
            run.Mouse.Key("Escape");
            run.Until(() => lobby.AlbumPurchase?.SceneObject.ActiveInHierarchy != true, "the purchase window to close", 5);
            // A few frames between the two key presses let the first Escape be dealt with, so the
            // second one leaves the album rather than going to the closing window.
            run.Frames(3);
            run.Mouse.Key("Escape");
            run.Until(() => lobby._currentAlbum is null, "the album list again", 5);

            lobby.ImportNewPattern();
            run.Until(() => run.Game.PopUps.CurrentWindow is not null, "the import window", 5);
            Settle(run);
            run.Shot("import");
            run.Mouse.Key("Escape");
            run.Until(() => run.Game.PopUps.CurrentWindow is null, "the import window to close", 5);

            // The pattern comes from the free album, so the stitching screen opens without a
            // purchase.
            menu.OpenGame(starter.PatternsId[0]);
            run.Until(() => run.Screens?.Screen is { Root.ActiveInHierarchy: true } s && s.View.Controller?.taskCompleted == true, "the stitching screen", 20);
            Settle(run, 30);
            run.Shot("stitching");
            var screen = run.Screens!.Screen!;
            // Opened directly, without using up the stock first; the callback does nothing because
            // no purchase is made here.
            screen.Boosters.OpenBoosterBuyWindow(BoosterType.Bombs, 0, static (_, _, _) => { });
            run.Until(() => run.TryFind("BoosterBombs") is not null, "the bombs' purchase window", 5);
            Settle(run);
            run.Shot("booster-purchase");
            run.Mouse.Key("Escape");
            run.Until(() => run.TryFind("BoosterBombs") is null, "the bombs' window to close", 5);

            // Must come last, since finishing the pattern brings up the completion window over the
            // stitching screen.
            StitchEverything(screen);
            run.Until(() => run.Screens!.congrats?.SceneObject.ActiveInHierarchy == true, "the completion window", 10);
            Settle(run, 90);
            run.Shot("completion");

            var saved = Directory.GetFiles(shots.Folder, "*.png");
            // One file for each Shot call above, from splash to completion; adding or removing a
            // shot means changing this number.
            Assert.Equal(13, saved.Length);
            // A file of 1000 bytes or less is treated as a failed picture; the size says nothing
            // about whether the right screen is on it.
            Assert.All(saved, path => Assert.True(new FileInfo(path).Length > 1000, $"{path} is empty"));
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }

    /// <summary>
    /// Looked up in the scene when called, so it needs the main scene to be loaded; First throws
    /// before that.
    /// </summary>
    private static MenuController Menu(GameRun run) => run.Stage.Root.GetComponentsInChildren<MenuController>().First();

    /// <summary>Lets opening animations and picture loads finish before a shot.</summary>
    private static void Settle(GameRun run, int frames = 25) => run.Frames(frames);

    /// <summary>Every cell in its own colour at once, so the completion window comes without a minute of clicking.</summary>
    private static void StitchEverything(Stitch.Screen.StitchScreen screen) =>
        StitchAll.Cells(screen.View.Controller!);
}

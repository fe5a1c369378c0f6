/*
 * Wires a working lobby out of seed data and drives it in a window. Run reads the options, loads
 * the seed, sets the fonts and opens the host before calling Build, because Build needs the host's
 * stage. Build connects account, library, pictures and windows through the lobby's services and
 * returns them as a Setup. Without a screenshot folder the window then runs until it is closed;
 * with one, Tour steps through that Setup, advancing frames itself.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Content;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// Opens the lobby with the seed catalogue, an account kept in memory and the content's pictures, so
/// the lobby can be looked at while it is built: <c>./play --sandbox lobby [--coins N] [--shots DIR]</c>.
/// With --shots it walks through the lobby, saves a screenshot of each step and closes.
/// </summary>
public static class LobbySandbox
{
    public sealed record Setup(LobbyTabView Lobby, CatalogueLibrary Library, LocalAccount Account, OverlayWindows Windows, PatternTexture Pictures);

    /// <summary>Builds the lobby on a stage; used by the sandbox, the window test and the benchmark.</summary>
    public static Setup Build(Stage stage, SeedCatalogue seed, string? dataFolder, int coins)
    {
        // Added only when the stage has no pool yet, so a stage that already carries one keeps it.
        if (ClassicObjectPool.Of(stage.Root) is null)
        {
            stage.Root.AddChild("Pool").AddComponent<ClassicObjectPool>();
        }
        var account = new LocalAccount { Coins = coins };
        // Albums priced at zero or less start out owned; the rest stay locked until bought.
        foreach (var album in seed.Structure.albums.Where(a => a.Price <= 0))
        {
            account.Owned.Add(album.Id);
        }
        var library = new CatalogueLibrary(seed.Structure, seed.Patterns.patternsMeta, account.OwnsAlbum);
        // The price is looked up at each call, so a discount counts only while it is available. An
        // id missing from the catalogue costs 0.
        account.PriceOf = id => seed.Structure.albums.Find(a => a.Id == id) is { } a ? (a.DiscountAvailable() ? a.NewPrice : a.Price) : 0;
        // Passes a purchase on as an album update, the signal on which LobbyTabView refreshes an
        // open album and celebrates the unlock.
        account.AlbumBought += library.RaiseAlbumUpdated;
        var folder = Path.Combine(AppContext.BaseDirectory, "content", SeedCatalogue.PicturesFolder);
        var source = new FolderPictureSource([folder], stage.MainThread, NullAppLog.Instance);
        var pictures = new PatternTexture(source, library, library, stage.Tasks, NullAppLog.Instance);
        var overlay = stage.Root.AddChild("Windows");
        overlay.Rect.Stretch();
        var windows = new OverlayWindows(overlay);
        var lobby = LobbyLayout.BuildLobby(stage.Root, services =>
        {
            services.Library = library;
            services.Account = account;
            services.Pictures = new PatternTexturePictures(pictures);
            services.Windows = windows;
            // Without settings LobbyTabView.Start skips its first-start tutorial, so a null folder
            // also keeps that window from opening by itself.
            services.Settings = dataFolder is null ? null : new SettingsStore(dataFolder);
            services.Icons = new UI.IconSet(Path.Combine(AppContext.BaseDirectory, "assets")).Find;
        });
        // The overlay had to exist before the lobby, whose services refer to it; moving it last
        // puts its windows in front of the lobby.
        overlay.SetAsLastSibling();
        return new Setup(lobby, library, account, windows, pictures);
    }

    public static int Run(string[] args, Func<HostOptions, IWindowHost> openWindow)
    {
        var coins = 250;
        string? shots = null;
        // Stops one short of the end because an option reads the argument after it: a trailing
        // "--coins" is ignored, and a value that is no number leaves 250.
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--coins" && int.TryParse(args[i + 1], out var c))
            {
                coins = c;
            }
            else if (args[i] == "--shots")
            {
                shots = args[i + 1];
            }
        }
        var contentFolder = Path.Combine(AppContext.BaseDirectory, "content");
        var seed = SeedCatalogue.Load(contentFolder);
        UseFonts();
        // The process id keeps the settings of sandboxes running side by side apart.
        var data = Path.Combine(Path.GetTempPath(), "vostrel-lobby-sandbox-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        var options = new HostOptions { Title = "Vostrel Stitch — lobby", Width = 1280, Height = 900, Audio = false };
        using var host = openWindow(options);
        host.Open();
        var setup = Build(host.Stage, seed, shots is null ? data : null, coins);
        if (shots is null)
        {
            host.RunUntilClosed();
            return 0;
        }
        Directory.CreateDirectory(shots);
        Tour(host, setup, shots);
        host.Close();
        return 0;
    }

    public static void UseFonts()
    {
        // Each font is optional; a missing file leaves the current one in place.
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var regular = Path.Combine(fonts, "DejaVuSans.ttf");
        var bold = Path.Combine(fonts, "DejaVuSans-Bold.ttf");
        if (File.Exists(regular))
        {
            Font.Default = Font.Load(regular);
        }
        if (File.Exists(bold))
        {
            Ui.Bold = Font.Load(bold);
        }
    }

    private static void Tour(IWindowHost host, Setup setup, string shots)
    {
        void Shot(string name, int frames = 20)
        {
            // Frames run before the capture so that fades and newly built views can settle;
            // nothing moves between steps otherwise.
            host.RunFrames(frames);
            host.Screenshot(Path.Combine(shots, name + ".png"));
        }

        Shot("01-catalogue", 60);
        var tabs = setup.Lobby.SceneObject.GetComponentsInChildren<TabManager>()[0];
        tabs.SetCurrentTab(1);
        Shot("02-animals");
        tabs.SetCurrentTab(0);
        host.RunFrames(20);
        var first = setup.Library.GetAlbums(1)[0];
        setup.Library.OpenAlbum(first);
        Shot("03-album-inside", 40);
        setup.Lobby.PatternList?.OnExit();
        var locked = setup.Library.GetAlbums(2).FirstOrDefault(a => a.Price > 0) ?? first;
        setup.Library.OpenAlbum(locked);
        Shot("04-locked-album", 40);
        setup.Lobby.PatternList?.OnExit();
        setup.Library.OpenGame(locked.PatternsId[0]);
        Shot("05-buy-confirm", 30);
        setup.Lobby.AlbumPurchase?.Close();
        // With no coins left, confirming a priced album below leads to the out-of-coins step
        // instead of a purchase.
        setup.Account.SetCoins(0);
        var expensive = setup.Library.GetAlbums(3).FirstOrDefault(a => a.Price > 0) ?? locked;
        setup.Library.OpenGame(expensive.PatternsId[0]);
        host.RunFrames(5);
        setup.Lobby.AlbumPurchase?.OnConfirm();
        Shot("06-out-of-coins");
        setup.Windows.Shown?.Destroy();
        setup.Windows.OpenTutorial();
        Shot("07-tutorial-1", 30);
        var window = setup.Windows.Shown?.GetComponent<TutorialPageWindow>();
        // Pages count from zero, so 3 is the fourth page and 5 the sixth, matching the screenshot
        // names.
        window?.List?.SnapTo(3);
        Shot("08-tutorial-4", 30);
        window?.List?.SnapTo(5);
        Shot("09-tutorial-6", 30);
        window?.Close();
        // Includes inactive objects; index 1 is the second section button.
        var works = setup.Lobby.SceneObject.GetComponentsInChildren<LobbyTabOpener>(true)[1];
        setup.Lobby.OpenTab(works);
        Shot("10-my-works", 30);
        var started = setup.Library.GetPatterns(1);
        started[0].PatternState = Core.Records.PatternStates.Completed;
        started[1].PatternState = Core.Records.PatternStates.InProgress;
        setup.Lobby.OpenTab(setup.Lobby.FirstTab);
        host.RunFrames(10);
        // The states were written straight into the patterns, so the library has to announce the
        // change before the album is opened again.
        setup.Library.RaiseAlbumsSetted();
        setup.Library.OpenAlbum(setup.Library.GetAlbums(1)[0]);
        Shot("11-album-progress", 40);
    }
}

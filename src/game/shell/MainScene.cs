using Vostrel.Engine.Scene;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Import;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Shell;

/// <summary>
/// The main scene: the library controller with the pattern analysis, the lobby and, from the
/// first game on, the stitching screen, switched by <see cref="MenuView"/>.
/// </summary>
public static class MainScene
{
    public static void Build(GameServices services, SceneObject scene)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(scene);
        var stage = services.Stage;
        // The lobby's pages and cards come from the object pool; the tutorial window is a template of its own.
        var pool = scene.AddChild("Pool");
        pool.Rect.Stretch();
        var parked = pool.AddChild("Parked");
        parked.SetActive(false);
        pool.AddComponent<ClassicObjectPool>().HidenGO = parked;
        TutorialLayout.RegisterTemplates();
        var windows = new PopUpWindows(services.PopUps);
        var root = services.Root;
        var menu = new MenuController(new MenuControllerOptions
        {
            Settings = services.Settings,
            Files = services.Files,
            Time = services.Time,
            Log = services.Log,
            Backend = services.Backend,
            Account = services.Account,
            Session = services.Session,
            PopUps = windows,
            ModulesInitted = () => root.ModulesInitted,
            Stored = services.TakeStoredLibrary(),
            Scheduler = stage.Tasks,
            // Quitting from the game closes like the window's close button, which saves first.
            Quit = stage.Close,
            Analytics = services.Analytics,
        });
        var pictures = new PatternTexture(services.Backend, menu, menu, stage.Tasks, services.Log);
        menu.Analysis = pictures;
        scene.AddComponent(menu);
        root.Provide(menu);

        var lobby = LobbyLayout.BuildLobby(scene, lobbyServices =>
        {
            lobbyServices.Library = menu;
            lobbyServices.Account = services.Account.Account;
            lobbyServices.Pictures = new PatternTexturePictures(pictures);
            lobbyServices.Windows = windows;
            lobbyServices.Settings = services.Settings;
            lobbyServices.Clock = services.Time;
            lobbyServices.Analytics = services.Analytics;
            lobbyServices.Ads = services.Ads;
            if (services.HouseAds is { } houseAds)
            {
                lobbyServices.NativeAds = new Engagement.HouseNativeAds(houseAds.Creatives, () => services.AdsConfig.Value);
            }
        });

        scene.AddChild("BackKey").AddComponent(new InputView { Windows = services.PopUps });

        ImportLayout.Register(Path.Combine(AppContext.BaseDirectory, "assets"));
        var import = scene.AddChild("ImportServices");
        import.AddComponent(new ImportServices
        {
            Library = menu,
            Account = services.Account.Account,
            Windows = windows,
            Log = services.Log,
            Analytics = services.Analytics,
            Prices = () => services.GeneralConfig.Value.ImportPrices,
        });
        import.AddComponent<DroppedFileOpener>();

        var account = services.Account.Account;
        void ConnectBoosterWindow(Engagement.BoosterPurchaseView window)
        {
            window.Account = account;
            window.Ads = services.Ads;
            window.Config = () => services.GeneralConfig.Value;
            window.OutOfCoins = windows.ShowOutOfCoins;
        }

        var sounds = services.Audio;
        services.PopUps.Fx = sounds;
        // Loaded with the first game or completion window, once for both.
        var art = new Lazy<ScreenArt>(() => ScreenArt.Load(Path.Combine(AppContext.BaseDirectory, "assets")), LazyThreadSafetyMode.None);
        var share = new Lazy<Sharing.ShareServices>(() => Sharing.ShareServices.ForDesktop(services.DataFolder, stage.Clipboard, services.Log, services.Settings, services.Analytics.OnShare), LazyThreadSafetyMode.None);
        var menuView = scene.AddComponent(new MenuView
        {
            lobby = lobby.SceneObject,
            generalGameConfig = services.GeneralConfig,
            Settings = services.Settings,
            RemoteConfig = () => services.Root.RemoteConfig,
            PlayMusic = services.Audio.Music,
            Log = services.Log,
            CheckPlacement = services.Promos.CheckPlacement,
            Transition = services.Fade is { } fade ? fade.Play : null,
            GamePlay = parent =>
            {
                var screen = BuildGamePlay(parent, services, menu, pictures, sounds, art.Value);
                screen.Boosters.WindowFactory = type => Engagement.BoosterPurchaseView.Make(type, ConnectBoosterWindow);
                return screen;
            },
            CompletionWindow = parent => StitchScreen.BuildCompletionWindow(parent, services.Account.Account, () => services.GeneralConfig.Value, art.Value, share.Value),
        });
        SettingsLayout.RegisterTemplate(new SettingsServices
        {
            Modes = services.Root,
            EasyMode = () => menuView.EasyMode,
            SetEasyMode = on => menuView.EasyMode = on,
            Config = () => services.GeneralConfig.Value,
            RemoteConfig = () => services.Root.RemoteConfig,
            Mail = new SupportMail(services.Backend, services.Log, services.Root.Opener),
            PlayerId = () => services.Account.myInfo.userId,
            InfoField = services.PopUps,
            OpenSupport = OpenSupportWindow(services),
            CurrentStyle = () => services.Assets.Style,
            SetStyle = services.Assets.ApplyStyle,
            Icons = name => art.Value.Icon(name),
        });
    }

    /// <summary>Settings hand over to the support window: it is queued, then the settings window closes to show it.</summary>
    private static Action? OpenSupportWindow(GameServices services)
    {
        if (services.Root.Find<SupportInbox>() is null)
        {
            return null;
        }
        return () =>
        {
            services.PopUps.Request(PopUpType.Support, SupportLayout.WindowKey, false, " ", 0);
            services.PopUps.CloseCurrent();
        };
    }

    /// <summary>The game screen with its stitch controller, built on the first game.</summary>
    private static StitchScreen BuildGamePlay(SceneObject parent, GameServices services, MenuController menu, PatternTexture pictures, IFxPlayer sounds, ScreenArt art)
    {
        var stage = services.Stage;
        var account = services.Account.Account;
        var controller = new StitchController(stage.Tasks, services.Log, sounds, account, analytics: services.Analytics)
        {
            MenuController = menu,
        };
        IBoardModes modes = services.Root;
        var screen = StitchScreen.Build(
            parent,
            controller,
            art,
            modes,
            account,
            m => pictures.GetPreview(m, canBeHidden: true),
            services.Log,
            () => services.GeneralConfig.Value,
            account,
            sounds,
            completionWindow: false);
        screen.Zoom.FollowWindows(services.PopUps);
        var rewards = new Engagement.AdsRewards(account, () => services.AdsConfig.Value);
        screen.View.Ads = services.Ads;
        screen.View.TipsByAdvert = () => rewards.Tips();
        services.Root.Provide(screen.Zoom);
        // The controller's reports as events for whatever the scene wires to them.
        services.Root.Provide(new Events.StitchEvents(controller, screen.Root));
        screen.OpenSettings = SettingsLayout.Open;
        return screen;
    }
}

/*
 * Wires one run's services into a playable scene graph; it holds no state of its own beyond what
 * its closures capture. Build runs top to bottom and the order matters: the object pool and
 * templates come first, then the library controller, the lobby, the advert and promo views, and
 * last the menu view and the settings. The stitching screen is not built here but handed over as a
 * factory, which calls BuildGamePlay when it is asked for a screen. Most configuration is passed
 * as lambdas, so a consumer reads the value held at the time of the call, not the one present
 * during Build. Objects that code outside the scene has to find are handed to the root with
 * Provide.
 */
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
    /// <summary>
    /// The placeholder is filled by string.Format in the settings' Share callback, so a changed
    /// text must keep exactly the index {0}.
    /// </summary>
    public const string InviteCopiedText = "Invite link copied: {0}";
    public const string InviteNotReadyText = "Your invite link is not ready yet: the game's server has not answered.";

    /// <summary>
    /// Adds everything under the given scene object and returns nothing; what others need later is
    /// reached through the root or through the callbacks set here. Both arguments must be non-null,
    /// and the services must already carry their root, account, pop-ups and audio, since these are
    /// read straight away.
    /// </summary>
    public static void Build(GameServices services, SceneObject scene)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(scene);
        var stage = services.Stage;
        // The lobby's pages and cards come from the object pool; the tutorial window is a template of its own.
        var pool = scene.AddChild("Pool");
        pool.Rect.Stretch();
        var parked = pool.AddChild("Parked");
        // Switched off before the pool gets it, so whatever is parented under it is inactive in
        // the scene as well.
        parked.SetActive(false);
        pool.AddComponent<ClassicObjectPool>().HidenGO = parked;
        TutorialLayout.RegisterTemplates();
        // Adapter over the run's pop-ups, shared by the library controller, the lobby, the import
        // and the booster windows; the back key and the settings use services.PopUps directly.
        // Both routes lead to the same pop-ups object.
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
        // The controller and the analysis need each other: the analysis takes the menu in its
        // constructor, so the menu is created first and gets the analysis through a property. Both
        // are joined before the menu enters the scene, so it never runs there without its
        // analysis.
        var pictures = new PatternTexture(services.Backend, menu, menu, stage.Tasks, services.Log);
        menu.Analysis = pictures;
        scene.AddComponent(menu);
        root.Provide(menu);

        // The controls' icons, loaded as screens first show them, for every screen of the run.
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var icons = services.Icons;
        var lobby = LobbyLayout.BuildLobby(scene, lobbyServices =>
        {
            lobbyServices.Icons = icons.Find;
            lobbyServices.Library = menu;
            lobbyServices.Account = services.Account.Account;
            lobbyServices.Pictures = new PatternTexturePictures(pictures);
            lobbyServices.Windows = windows;
            lobbyServices.Settings = services.Settings;
            lobbyServices.Clock = services.Time;
            lobbyServices.Analytics = services.Analytics;
            lobbyServices.Ads = services.Ads;
            // Set only when the run has house adverts; otherwise NativeAds keeps whatever default
            // the lobby services give it.
            if (services.HouseAds is { } houseAds)
            {
                lobbyServices.NativeAds = new Engagement.HouseNativeAds(houseAds.Creatives, () => services.AdsConfig.Value);
            }
        });

        // The lobby and the game screen stay clear of the banner strips.
        root.Provide(lobby.SceneObject.AddComponent(new Engagement.IPhoneXShiftBehaviour { Ads = services.Ads }));
        // The advert button is built only if the lobby has a top bar. The offset of 380 is the 30
        // edge margin plus the coins' 330, which leaves a gap of 20; a change to the coins' width
        // or margin has to be carried over here.
        if (lobby.SceneObject.FindChild("TopBar") is { } topBar)
        {
            // Left of the coins (30 from the edge and the coins' 330, then a gap), in the bar's centred column when it has one.
            Engagement.CoinAdvertButton.Build(topBar.FindChild("Content") ?? topBar, 380, button =>
            {
                button.Ads = services.Ads;
                button.Account = services.Account.Account;
                button.adsGameConfig = () => services.AdsConfig.Value;
                button.Rewards = new Engagement.AdsRewards(services.Account.Account, () => services.AdsConfig.Value) { CoinEvent = services.Analytics.CoinEarnedOrSpendEvent };
                button.ShowReward = (currency, amount, from) => services.Promos.ShowRewardWindow([new Core.Account.Rewardpair { Currency = currency, Amount = amount }], from);
            });
        }
        // An album's cover is the preview of its first pattern. An album without patterns, or one
        // whose first pattern is hidden, gives null even if later patterns are visible, so callers
        // must cope with no picture.
        Func<int, Core.Analysis.PatternPicture?> covers = id => menu.GetPatterns(id) is [var first, ..] && !first.Hidden ? pictures.GetPreview(first, false) : null;
        Engagement.PromoButtonsView.Build(lobby.SceneObject, LobbyLayout.BottomBarHeight, view =>
        {
            view.GetPromosForPlace = services.Promos.GetPromosForPlace;
            view.ShowWindow = promo => services.Promos.ShowWindow(promo, null);
            // Only the two album promos resolve to an album, looked up at each call; every other
            // promo type gives null.
            view.AlbumOf = promo => (Engagement.PromoTypes)promo.promoType switch
            {
                Engagement.PromoTypes.SaleAlbum => menu.AlbumOnSale(),
                Engagement.PromoTypes.AlbumByAdd => menu.AlbumForAds(),
                _ => null,
            };
            view.Covers = covers;
            view.Icon = promo => promo.promoType == (int)Engagement.PromoTypes.Daily ? LobbyArt.Coin : null;
            view.Clock = services.Time;
            // The view gets a subscribe and unsubscribe pair instead of the account itself; both
            // must name the same event, or the handler would outlive the view.
            view.SubscribeAccount = changed => services.Account.Account.DetailsChanged += changed;
            view.UnsubscribeAccount = changed => services.Account.Account.DetailsChanged -= changed;
        });
        // Applies only when the advert service in use is the house one; with any other service,
        // neither covers nor the open action are set.
        if (services.Ads.Service is Engagement.HouseAdsService houseAds)
        {
            // The house adverts show the advertised album's cover and open that album.
            houseAds.Covers = covers;
            houseAds.Open = creative =>
            {
                // A creative may name an album the library does not have; the click then does
                // nothing.
                if (menu.GetAlbum(creative.albumId) is { } album)
                {
                    menu.OpenAlbum(album);
                }
            };
        }

        scene.AddChild("BackKey").AddComponent(new InputView { Windows = services.PopUps });

        ImportLayout.Register(assets, icons.Find);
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
        // Passed to BoosterPurchaseView.Make for the windows the game screen's factory makes,
        // giving each the account, adverts, prices and the out-of-coins route.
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
        var art = new Lazy<ScreenArt>(() => ScreenArt.Load(assets, icons), LazyThreadSafetyMode.None);
        // Created on first use of Value, which happens when a completion window is built. Mode
        // None takes no lock, so this and the art above must be read from one thread only.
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
                // Reading art.Value here is what triggers loading the screen art, unless a
                // completion window has already done so.
                var screen = BuildGamePlay(parent, services, menu, pictures, sounds, art.Value);
                screen.Boosters.WindowFactory = type => Engagement.BoosterPurchaseView.Make(type, ConnectBoosterWindow);
                return screen;
            },
            CompletionWindow = parent => StitchScreen.BuildCompletionWindow(parent, services.Account.Account, () => services.GeneralConfig.Value, art.Value, share.Value),
        });
        // Comes after the menu view because the easy mode getter and setter work on it directly,
        // so the settings and the menu share one value.
        var settingsServices = new SettingsServices
        {
            Modes = services.Root,
            EasyMode = () => menuView.EasyMode,
            SetEasyMode = on => menuView.EasyMode = on,
            Config = () => services.GeneralConfig.Value,
            RemoteConfig = () => services.Root.RemoteConfig,
            Mail = new SupportMail(services.Backend, services.Log, services.Root.Opener),
            PlayerId = () => services.Account.myInfo.userId,
            InfoField = services.PopUps,
            CreateInviteLink = done =>
            {
                // Tells whether the link callback ran before CreateLink returned. If it did, done
                // already has the link and no message appears; if not, the player sees the
                // not-ready text for 3 seconds.
                var made = false;
                services.Promos.CreateLink(Core.Protocol.GameLink.InviteType, "", link =>
                {
                    made = true;
                    done(link);
                });
                if (!made)
                {
                    services.PopUps.ShowInfo(InviteNotReadyText, 3);
                }
            },
            // No share sheet on the desktop: the link goes to the clipboard and is shown.
            Share = (_, _, link) =>
            {
                stage.Clipboard.SetText(link);
                services.PopUps.ShowInfo(string.Format(System.Globalization.CultureInfo.InvariantCulture, InviteCopiedText, link), 5);
            },
            OpenSupport = OpenSupportWindow(services),
            CurrentStyle = () => services.Assets.Style,
            SetStyle = services.Assets.ApplyStyle,
            Icons = icons.Find,
        };
        // The template and the root receive the same instance, so a window built either way works
        // on the same callbacks.
        SettingsLayout.RegisterTemplate(settingsServices);
        // The run's own services of the window, for whoever builds it for this run.
        root.Provide(settingsServices);
    }

    /// <summary>Settings hand over to the support window: it is queued, then the settings window closes to show it.</summary>
    private static Action? OpenSupportWindow(GameServices services)
    {
        // Checked once, while Build fills the settings services, so a SupportInbox must be
        // provided to the root before Build runs. Without one the action is null rather than a
        // button action that does nothing.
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
        // The account is passed both here and to the screen below, so the controller and the
        // display work on the same balance object.
        var controller = new StitchController(stage.Tasks, services.Log, sounds, account, analytics: services.Analytics)
        {
            MenuController = menu,
        };
        IBoardModes modes = services.Root;
        // Called with completionWindow false because the menu view builds that window through its
        // own CompletionWindow factory; true here would ask for a second one.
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
        // Needs the finished screen, as do the steps below: each attaches to the zoom, root or
        // view that StitchScreen.Build has created.
        screen.Zoom.FollowWindows(services.PopUps);
        screen.Root.AddComponent(new Engagement.AdsShifter { Ads = services.Ads });
        var rewards = new Engagement.AdsRewards(account, () => services.AdsConfig.Value);
        screen.View.Ads = services.Ads;
        // The tip count is worked out from the advert configuration when asked for, so the rewards
        // object can be kept for the screen's whole life.
        screen.View.TipsByAdvert = () => rewards.Tips();
        services.Root.Provide(screen.Zoom);
        // The controller's reports as events for whatever the scene wires to them.
        services.Root.Provide(new Events.StitchEvents(controller, screen.Root));
        screen.OpenSettings = SettingsLayout.Open;
        return screen;
    }
}

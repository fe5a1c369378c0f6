using System.Collections;
using System.Runtime;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Files;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Analytics;
using Vostrel.Stitch.Audio;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Logging;
using Vostrel.Stitch.Remote;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Shell;

/// <summary>
/// The whole game's start: the log, the player's settings and the backend start before the
/// window opens; then the objects that live for the run (scenes, windows, loading display) and
/// the root with its module groups, which loads the main scene while the backend is still starting.
/// </summary>
public sealed partial class GameStart : IAsyncDisposable
{
    public const string Title = "Vostrel Stitch";
    public const string StartingServerText = "Starting the game's server";
    public const string ServerFailedText = "The game's server could not start.";

    /// <summary>The window that tells a failed start of the embedded service; closing it tries again.</summary>
    public const string ServerFailedKey = "serverFailed";
    public const string MainSceneName = AssetProvider.MenuScene;

    /// <summary>Written to the standard output when the first lobby frame has been drawn (from the local files, before the service has answered).</summary>
    public const string LobbyDrawnLine = "lobby drawn";

    /// <summary>The exit code of a start refused because another copy of the game holds the data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>The file in the data folder that lists what the start compiles, for the next start.</summary>
    public const string StartupProfileFile = "startup.jitprofile";

    private readonly GameStartOptions _options;
    /// <summary>The service's start; replaced when a failed start is tried again, read by the client's workers.</summary>
    private volatile Task<BackendConnection>? _connecting;
    private BackendConnection? _connection;
    private Action? _unsubscribe;
    private Engagement.DesktopNotifications? _notifications;
    private Task<AppLog>? _logLoading;
    private Task<StoredLibrary>? _storedLibrary;
    private volatile AppLog? _log;
    private readonly List<(LogType Type, string Message)> _earlyEngineLines = [];

    public GameStart(GameStartOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
    }

    public SettingsStore Settings { get; private set; } = null!;

    /// <summary>The run's log; loaded on a worker while the window opens, so the first read of it may wait for that.</summary>
    public AppLog Log
    {
        get
        {
            if (_log is null && _logLoading is { } loading)
            {
                var log = loading.GetAwaiter().GetResult();
                lock (_earlyEngineLines)
                {
                    if (_log is null)
                    {
                        // What the engine reported before the log was there (the window's opening) goes in first.
                        foreach (var (type, message) in _earlyEngineLines)
                        {
                            log.Log(message, type);
                        }
                        _earlyEngineLines.Clear();
                        _log = log;
                    }
                }
            }
            return _log!;
        }
    }

    public WorkFileStore Files { get; private set; } = null!;

    public SceneLoader Scenes { get; private set; } = null!;

    public PopUpManager PopUps { get; private set; } = null!;

    public LoadingView Loading { get; private set; } = null!;

    /// <summary>The fade between screens.</summary>
    public ScreenFade Fade { get; private set; } = null!;

    /// <summary>The run's look: the style every screen is drawn in.</summary>
    public Theme Theme { get; private set; } = null!;

    /// <summary>Where the house adverts are drawn, above the windows.</summary>
    public SceneObject AdsLayer { get; private set; } = null!;

    public GLOBAL? Root { get; private set; }

    public AudioManager Audio { get; private set; } = null!;

    public GameServices? Services { get; private set; }

    /// <summary>Builds the main scene (index 1) under its scene object.</summary>
    public Action<GameServices, SceneObject> BuildMainScene { get; set; } = MainScene.Build;

    /// <summary>The lobby is on view, though the login and the first data update may still run behind it.</summary>
    public bool LobbyOnView => Root is { MainSceneShown: true } && !Loading.Panel.ActiveSelf;

    /// <summary>Start-up is over and the lobby is on view (nothing covers it but windows).</summary>
    public bool LobbyShown => Root is { Phase: StartupPhase.Running, IsLoading: false } && !Loading.Panel.ActiveSelf;

    /// <summary>Runs the game in a window (opened by <paramref name="openWindow"/>) until it is closed.</summary>
    public static async Task<int> RunAsync(string[] args, Func<HostOptions, IWindowHost> openWindow)
    {
        var folder = DataFolder.Initialize(args);
        var link = LinkArgument(args);
        using var held = HoldOrHandOver(folder, link, out var exitCode);
        if (held is null)
        {
            return exitCode;
        }
        // The methods this run compiles on its way to the lobby are kept in the data folder once it
        // is drawn; the next run compiles them on spare cores while the main thread opens the window.
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(StartupProfileFile);
        await using var game = new GameStart(new GameStartOptions { DataFolder = folder, QuitAfterLobby = args.Contains("--quit-after-lobby"), Link = link });
        // The window runs on this thread, before any await, so every raylib call stays on it.
        game.Begin();
        game.RunWindow(openWindow);
        return 0;
    }

    /// <summary>
    /// Holds the data folder for this run, before anything in it is read or written; null, after
    /// saying so on the error output, while another copy of the game runs with it. Two copies on
    /// one folder would each run a service on the same store, and the later save would win.
    /// </summary>
    public static DataFolderLock? HoldDataFolder(string folder)
    {
        var held = DataFolderLock.TryAcquire(folder);
        if (held is null)
        {
            ConsoleLog.Error(AlreadyRunningText(folder));
        }
        return held;
    }

    public static string AlreadyRunningText(string folder) =>
        $"{Title} is already running with the data folder {folder}. Close it first, or start this copy with --data and another folder.";

    /// <summary>Before the window: loads the settings, and the log and the backend on workers.</summary>
    public void Begin()
    {
        Directory.CreateDirectory(_options.DataFolder);
        Files = new WorkFileStore(_options.DataFolder);
        var files = Files;
        var time = _options.Time;
        // The log's read is the run's first JSON, which costs the most: on a worker, beside the window's opening.
        _logLoading = Task.Run(() => AppLog.Load(files, time, DeviceInfo.Model(), DeviceInfo.OperatingSystem()));
        // And the lobby's stored catalogue and meta records, so its first frame does not wait for hundreds of reads.
        _storedLibrary = StoredLibrary.ReadAsync(files);
        // The engine's own reports (the window library's messages among them) belong in the same log.
        EngineLog.Written += WriteEngineLog;
        Settings = new SettingsStore(_options.DataFolder);
        StartBackend();
    }

    /// <summary>Opens the window, runs frames until it closes and saves on the way out.</summary>
    public void RunWindow(Func<HostOptions, IWindowHost> openWindow)
    {
        ArgumentNullException.ThrowIfNull(openWindow);
        var remembered = Settings is { } settings ? WindowPlacementSetting.Read(settings) : null;
        using var host = openWindow(WindowPlacementSetting.Apply(new HostOptions { Title = Title, Width = _options.WindowWidth, Height = _options.WindowHeight }, remembered));
        host.Open();
        // Ctrl+C, a logout or a closed terminal ends the run the way the window's close does: saved.
        using var stop = StopSignals.Register(host.Stage.Quit);
        Build(host.Stage);
        var reported = false;
        while (host.RunFrame())
        {
            if (!reported && LobbyOnView)
            {
                reported = true;
                ConsoleLog.Out(LobbyDrawnLine);
                // What the start compiled is written now; the rest of the run is not the start.
                ProfileOptimization.StartProfile(null);
                if (_options.QuitAfterLobby)
                {
                    break;
                }
            }
        }

        if (Settings is { } store && host.Placement is { } placement)
        {
            WindowPlacementSetting.Write(store, placement);
        }

        Shutdown();
    }

    /// <summary>Builds the objects that live for the whole run and the root; the backend's start is watched.</summary>
    public void Build(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var font = Path.Combine(_options.AssetsFolder, "fonts", "DejaVuSans.ttf");
        // The process's default font: loaded once, so a second run in the process (a test's) changes no one's text.
        if (Font.Default is null && File.Exists(font))
        {
            Font.Default = Font.Load(font);
        }
        // Everything under the stage finds the run's style here, from the first frame in the style
        // kept from the last run; the settings window changes it.
        Theme = Theme.On(stage);
        stage.ClearColor = Theme.Style[ColorRole.Background];
        Theme.Use(ThemeStyle.Find(Settings.GetString(AssetProvider.StyleKey)));
        stage.TargetFrameRate = GLOBAL.StartupFrameRate;
        stage.Tasks.TaskFailed += (task, e) => Log?.Log(e.ToString(), LogType.Exception);
        PopUpTemplates.Register();

        var scenes = stage.Root.AddChild("Scenes");
        scenes.Rect.Stretch();
        Scenes = new SceneLoader(scenes);
        // Over the screens, under the windows: one screen giving way to another fades in.
        Fade = ScreenFade.Build(stage.Root);
        Scenes.Loaded += _ => Fade.Play();

        var popUps = stage.Root.AddChild("PopUps");
        popUps.Rect.Stretch();
        PopUps = popUps.AddComponent<PopUpManager>();
        if (Log is not null)
        {
            PopUps.Log = Log;
        }
        (PopUps.infoFieldGO, PopUps.infoText) = PopUpTemplates.BuildInfoField(popUps);
        Files.FileSetAside += Library.ProgressSetAside.TellThrough(PopUps, stage.Tasks);
        // Adverts cover the windows too: a video played from a window is in front of it.
        AdsLayer = stage.Root.AddChild("Ads");
        AdsLayer.Rect.Stretch();
        // The clips are there from the first window on (start-up's own windows included), not only once a game screen exists.
        Audio = new AudioManager(stage.Audio, Settings, _options.AssetsFolder);
        Audio.Init();
        Audio.Attach(stage);
        PopUps.Fx = Audio;

        Loading = LoadingView.Build(stage.Root, _options.AssetsFolder);
        Loading.Hidden += Fade.Play;
        Loading.PendingStatus = StartingServerText;
        CreateRoot(stage);
        stage.Tasks.Start(WatchBackend(), this);
    }

    /// <summary>What closing the window does, for a host that is not closed by its window: saves like a pause, then shuts down.</summary>
    public void Close()
    {
        Root?.OnApplicationPause(true);
        Shutdown();
    }

    /// <summary>Saves what the run holds: the open pattern, the log and the settings.</summary>
    public void Shutdown()
    {
        // Also the way out through "quit the game", which closes no window and pauses nothing.
        Services?.Session.End();
        // What waits is kept for the next run; the service stores a batch once even if this send also arrives.
        Services?.Analytics.Pause(true);
        Services?.Backend.Shutdown();
        Services?.Account.Disable();
        _unsubscribe?.Invoke();
        _unsubscribe = null;
        // What is still due goes to the desktop's notifier, since the game will not be there to show it.
        _notifications?.Stop();
        _notifications = null;
        try
        {
            // Data still on its way to the disk is written before the run ends.
            Files?.Flush();
            Settings?.Save();
            Log?.SaveLog();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.WriteToConsole("not saved on exit: " + e.Message, LogType.Warning);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Services is not null)
        {
            await Services.Backend.Client.DisposeAsync().ConfigureAwait(false);
        }
        var connection = _connection;
        if (connection is null && _connecting is { } pending)
        {
            try
            {
                connection = await pending.ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or OperationCanceledException)
            {
                connection = null;
            }
        }
        if (connection is not null)
        {
            await connection.DisposeAsync().ConfigureAwait(false);
        }
        EngineLog.Written -= WriteEngineLog;
    }

    private void WriteEngineLog(LogType type, string message)
    {
        lock (_earlyEngineLines)
        {
            if (_log is null)
            {
                _earlyEngineLines.Add((type, message));
                return;
            }
        }
        _log.Log(message, type);
    }

    private void StartBackend()
    {
        var folder = _options.DataFolder;
        var content = _options.ContentFolder;
        var logLoading = _logLoading!;
        // On a worker, so the service warms up while the window opens; the store is that thread's own
        // read-only copy, since a settings store belongs to the thread that opened it.
        _connecting = Task.Run(async () =>
        {
            var log = await logLoading.ConfigureAwait(false);
            var connection = await BackendConnection.OpenAsync(new SettingsStore(folder), folder, content, log).ConfigureAwait(false);
            _ = WarmUpAsync(connection.Address);
            return connection;
        });
    }

    /// <summary>
    /// One throwaway request while the root is being made: the service prepares its routes and
    /// this process its HTTP code on the first request, so the login's probe need not pay for it.
    /// </summary>
    private static async Task WarmUpAsync(Uri address)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            using var answer = await http.GetAsync(new Uri(address, Core.Protocol.BackendRoutes.Health.TrimStart('/'))).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Only a warm-up: the client's own probe reports a service that does not answer.
        }
    }

    /// <summary>Where the client finds the service: the current start's address, once it listens.</summary>
    private async Task<Uri> ServiceAddressAsync()
    {
        var connecting = _connecting ?? throw new InvalidOperationException("The service has not been started.");
        return (await connecting.ConfigureAwait(false)).Address;
    }

    /// <summary>Keeps the started service for the end of the run; a failed start is told, with a retry.</summary>
    private IEnumerator WatchBackend()
    {
        var connecting = _connecting!;
        while (!connecting.IsCompleted)
        {
            yield return null;
        }
        if (connecting.IsCompletedSuccessfully)
        {
            _connection = connecting.GetAwaiter().GetResult();
            yield break;
        }
        var reason = connecting.Exception?.GetBaseException().Message ?? "cancelled";
        Log?.Log("backend start failed: " + reason, LogType.Error);
        PopUps.Request(PopUpType.SystemMessage, ServerFailedKey, false, ServerFailedText + " " + BackendServer.ConnectionProblemsText, 0, RetryBackend, RetryBackend);
    }

    private void RetryBackend()
    {
        if (_connecting is { IsFaulted: false } || Services is not { } services)
        {
            return;
        }
        StartBackend();
        services.Stage.Tasks.Start(WatchBackend(), this);
        // The client asks for the address again at its next check; this one is due now.
        services.Backend.Client.Reconnect();
    }

    private void CreateRoot(Stage stage)
    {
        var folder = _options.DataFolder;
        // An operator's service is known at once; the embedded one is found when it listens, and
        // the lobby does not wait for it.
        var configured = BackendConnection.ConfiguredAddress(Settings);
        // Known at once for an operator's service, once it listens for the embedded one.
        Uri? ServiceAddress() => configured ?? _connection?.Address;
        var client = new BackendClient(
            new BackendClientOptions { ServiceAddress = configured, FindServiceAddress = configured is null ? ServiceAddressAsync : null, DataFolder = folder },
            stage.MainThread,
            Log);
        var backend = new BackendServer(new BackendServerOptions
        {
            Client = client,
            Scheduler = stage.Tasks,
            DataFolder = folder,
            Files = Files,
            DeviceId = DeviceIdentity.LoadOrCreate(folder),
            Time = _options.Time,
            Log = Log,
            InfoField = PopUps,
        });
        var account = new UserManager(backend, Log, _options.Time);
        backend.PlayerId = () => account.myInfo.userId;
        var assets = new AssetProvider(Scenes, Settings) { Theme = Theme };
        var outbox = new AnalyticsOutbox(folder, (batch, done) => client.Deliver(client.AnalyticsAsync(batch), done), Log);
        var analytics = new AnalyticsManager(Settings, outbox, _options.Time) { Developer = () => account.myInfo.scriptData?.developer };
        analytics.Attach(stage.Tasks);
        var remote = new RemoteConfigExtension(folder, Log, _options.Time);
        var remoteServices = new RemoteServicesModule(client, stage.Tasks, remote, Log) { AnalyticsService = new AnalyticsServiceExtension(analytics, Log) };
        PopUps.FindTemplate = name => assets.GetTemplate(name) ?? PopUpManager.BuiltInTemplate(name);
        PopUps.FindPackageTemplate = backend.GetPackageTemplate;
        PopUps.PackageWindowBuilder = template => Engagement.PackageWindow.Build(template, Log);
        var general = new GeneralGameConfig("GeneralGameConfig", ScriptableSaveOption.ConfigBackend, new ConfigSources { DataFolder = folder, Log = Log, Backend = backend, RemoteConfig = remote })
        {
            onChanged = new EventScriptable("GeneralGameConfigChanged"),
        };

        var opener = new SystemOpener { Log = Log };
        var adsConfig = new AdsGameConfig("AdsGameConfig", ScriptableSaveOption.ConfigBackend, new ConfigSources { DataFolder = folder, Log = Log, Backend = backend });
        var houseAds = new Engagement.HouseAdsCatalogue(
            backend,
            id => Root?.Find<MenuController>()?.GetAlbum(id),
            id => account.myInfo.scriptData?.albumsOwned.Contains(id) == true,
            _options.Time,
            Log);
        var ads = new Engagement.AdsManager(new Engagement.HouseAdsService(AdsLayer, stage.Tasks, houseAds.Creatives), () => adsConfig.Value, Settings, _options.Time, Log)
        {
            RewardedCanBeReseted = () => account.myInfo.RewardedCanBeReseted(),
        };
        account.Account.DetailsChanged += ads.CheckAndDisable;
        _unsubscribe = () => account.Account.DetailsChanged -= ads.CheckAndDisable;
        var notifications = new Engagement.DesktopNotifications(_options.Time, Files, PopUps, Log);
        notifications.Start();
        _notifications = notifications;
        stage.Tasks.InvokeRepeating(notifications.Tick, 1, 1, this);
        var links = new DynamicLinkConfig("DynamicLinkConfig", ScriptableSaveOption.ConfigBackend, new ConfigSources { DataFolder = folder, Log = Log, Backend = backend });
        var notificationConfig = new LocalNotificationConfig("LocalNotificationConfig", ScriptableSaveOption.ConfigBackend, new ConfigSources { DataFolder = folder, Log = Log, Backend = backend });
        var promos = new Engagement.PromoManager(new Engagement.PromoManagerOptions
        {
            Files = Files,
            Settings = Settings,
            Time = _options.Time,
            Log = Log,
            Ads = ads,
            Account = () => account.myInfo,
            AccountChanged = account.AccountDetatilsUpdate,
            FirstSession = () => UserManager.FirstSession,
            AlbumCanBeWatched = MenuController.AlbumCanBeWatched,
            GetAlbumForSale = MenuController.GetAlbumForSale,
            GetPromos = backend.GetPromos,
            ClaimDaily = backend.UseDaily,
            ShowAlert = (kind, key, agree, cancel, promo) => PopUps.Request(kind, key, true, " ", 0, agree, cancel, promo),
            OpenRatePage = () => Engagement.RatePage.Open(general.Value, opener.Open, Log),
            Version = Core.Config.GeneralConfig.AppVersion,
            ShowRewardWindow = () => general.Value.ShowRewardWindow,
            NotificationConfig = () => notificationConfig.Value,
            Notifications = notifications,
            Analytics = (name, kind, id) => PromoAnalytics(analytics, name, kind, id),
            LinkConfig = links,
            LinkBase = ServiceAddress,
            PlayerId = () => account.myInfo.userId,
            RemoteValue = remote.GetValue,
            UseLink = backend.UseLink,
            ExtraWindowsParent = () => PopUps.SceneObject,
            Later = (action, seconds) => stage.Tasks.Invoke(action, seconds, this),
        });
        ReceiveLinks(stage, links, ServiceAddress);

        // Support answers arrive over the backend's stream for the whole run, the window open or not.
        var support = new SupportInbox(backend, Log.GetUploadText, Settings, PopUps, Log)
        {
            Segment = () => remote.GetString(SettingsView.PayerSegmentKey),
        };
        // The engagement windows belong to this run: they are handed its promotions, adverts and account.
        var engagementWindows = new Dictionary<string, Func<SceneObject>>(StringComparer.Ordinal)
        {
            [nameof(PopUpType.Daily)] = () => Engagement.DailyView.Build(window =>
            {
                window.Promos = promos;
                window.Ads = ads;
                window.Account = () => account.myInfo;
                window.SubscribeAccount = fill => account.Account.DetailsChanged += fill;
                window.UnsubscribeAccount = fill => account.Account.DetailsChanged -= fill;
            }),
            [SupportLayout.WindowTemplate] = () => SupportLayout.BuildWindow(support, name => Services?.Icons.Find(name)),
            [Engagement.PromoView.TemplateName] = () => Engagement.PromoView.Build(window =>
            {
                window.Promos = promos;
                window.Ads = ads;
                window.Clock = _options.Time;
                window.AlbumCanBeWatched = MenuController.AlbumCanBeWatched;
                window.GetAlbumForSale = MenuController.GetAlbumForSale;
                window.OpenAlbum = album => Root?.Find<MenuController>()?.OpenAlbum(album);
                window.Account = () => account.myInfo;
            }),
            [nameof(PopUpType.RateUs)] = () => Engagement.RateUs.Build(window =>
            {
                window.Promos = promos;
                window.Version = Core.Config.GeneralConfig.AppVersion;
                window.RatedVersion = () => Settings.HasKey(Engagement.PromoManager.RatedVersionKey) ? Settings.GetString(Engagement.PromoManager.RatedVersionKey) : null;
            }),
        };
        PopUps.FindTemplate = name => assets.GetTemplate(name)
            ?? (engagementWindows.TryGetValue(name, out var window) ? window : null)
            ?? PopUpManager.BuiltInTemplate(name);

        var session = new PatternSession(Files);
        // Going to the background or closing the window saves the open pattern, and so does the
        // reload after a long pause, before it destroys the game screen.
        Scenes.Unloading += _ => session.End();

        var rootObject = new SceneObject("GLOBAL");
        var root = rootObject.AddComponent<GLOBAL>();
        root.Time = _options.Time;
        root.Scenes = Scenes;
        root.Settings = Settings;
        root.RunLog = Log;
        root.Opener = opener;
        root.PopUps = PopUps;
        root.Provide(PopUps);
        root.currentTime = BuiltInAssets.CurrentTime;
        root.generalGameConfig = general;
        root.splashScreen = Loading.Panel;
        // The module groups: a module is one line here, made with what it uses; the rest of the run
        // finds it by its type (GameServices.Module). The login is what the 20-second support window
        // guards, so the backend client leads the first group.
        root.RemoteConfig = remote;
        root.Provide(support);
        support.Start();
        var social = new SocialSdkModule(analytics);
        var push = new PushMessagingExtension(client, stage.Tasks, Log, PopUps);
        root.generalModules.AddRange([backend, assets, Audio, analytics, social, remoteServices, push]);
        root.PauseChanged += analytics.Pause;
        root.PauseChanged += social.OnPause;
        var unsubscribeAds = _unsubscribe;
        _unsubscribe = () =>
        {
            unsubscribeAds?.Invoke();
            push.Shutdown();
            support.Shutdown();
        };
        root.extraModules.AddRange([account, ads, houseAds, promos]);
        root.LoginReached = () => promos.CheckPlacement(Engagement.AdsLocations.Login);
        root.PauseChanged += paused =>
        {
            if (paused)
            {
                promos.OnPause();
            }
            else
            {
                promos.OnResume();
            }
        };
        root.ServiceStarting = () => _connecting is { IsCompleted: false };
        root.LobbyFromLocalFiles = () => Files.Exists(WorkFileNames.PatternsFolder, WorkFileNames.Structure);
        root.InternetReachable = () => configured is null || System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
        root.PauseChanged += session.Pause;
        Root = root;
        // The version is checked once, when the general configuration first arrives from the backend.
        void CheckVersionOnce()
        {
            general.onChanged.projectListener.RemoveListener(CheckVersionOnce);
            root.VersionCheck();
        }
        general.onChanged.projectListener.AddListener(CheckVersionOnce);

        Services = new GameServices
        {
            Stage = stage,
            DataFolder = folder,
            ContentFolder = _options.ContentFolder,
            Settings = Settings,
            Files = Files,
            Log = Log,
            Time = _options.Time,
            Root = root,
            PopUps = PopUps,
            Scenes = Scenes,
            Backend = backend,
            Account = account,
            Assets = assets,
            GeneralConfig = general,
            Session = session,
            TakeStoredLibrary = () => Interlocked.Exchange(ref _storedLibrary, null),
            StartedConnection = () => _connection ?? (_connecting is { IsCompletedSuccessfully: true } started ? started.GetAwaiter().GetResult() : null),
            Audio = Audio,
            Analytics = analytics,
            Ads = ads,
            AdsConfig = adsConfig,
            HouseAds = houseAds,
            Promos = promos,
            Links = links,
            Fade = Fade,
        };
        var services = Services;
        Scenes.Register(GLOBAL.MainSceneIndex, MainSceneName, scene => BuildMainScene(services, scene));
        Loading.PendingStatus = null;
        Loading.Root = root;
        rootObject.SetParent(stage.Root, 0);
    }
}

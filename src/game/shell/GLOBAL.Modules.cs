using System.Collections;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Logging;
using Vostrel.Stitch.Modules;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Shell;

/// <summary>
/// The application root: created with the first scene and kept for the whole run, it brings the
/// services up in their two groups, loads the main scene, runs the data update of every module
/// with a progress value, ticks the shared clock once a second and handles pause and resume.
/// </summary>
public sealed partial class GLOBAL : Component, Screen.IBoardModes, IRunRoot
{
    public const int MainSceneIndex = 1;

    /// <summary>Seconds a general module may take to become ready before support is offered.</summary>
    public const double SupportAfterSeconds = 20;

    /// <summary>The shortest wait for segment answers, in seconds.</summary>
    public const double SegmentsMinimumSeconds = 1;

    /// <summary>The longest wait, in seconds, for this run's remote values before the segments are read.</summary>
    public const double RemoteFetchWaitSeconds = 5;

    public const int StartupFrameRate = 60;
    public const int RunningFrameRate = 30;

    public const string ConnectionKey = "connection";
    public const string NoInternetText = "No internet connection!";
    public const string Connection2Key = "connection2";
    public const string Connection2Text = "Connection problem. Would you like to contact support?";

    /// <summary>The current run's root.</summary>
    public static GLOBAL? instance => RunRoot.Current as GLOBAL;

    /// <summary>The current run has initialised both module groups.</summary>
    public static bool modulesInitted => instance?.ModulesInitted ?? false;

    private readonly List<object> _provided = [];

    // The main scene is loaded once by start-up; a restart after the support window keeps it.
    private bool _mainSceneLoaded;
    private bool _splashDownAfterUpdate;

    /// <summary>The main scene is loaded and the splash screen is down: the lobby is on view, perhaps still from the local files only.</summary>
    public bool MainSceneShown => _mainSceneLoaded && !SplashShown;

    /// <summary>Both module groups have been initialised; never returns to false.</summary>
    public bool ModulesInitted { get; private set; }

    /// <summary>The run's application log: the root saves it every frame it is due and on pause.</summary>
    public AppLog? RunLog { get; set; }

    /// <summary>First group: initialised and awaited before the main scene loads.</summary>
    public List<Module> generalModules = [];

    /// <summary>Second group: initialised after the main scene is requested.</summary>
    public List<Module> extraModules = [];

    public GeneralGameConfig? generalGameConfig;

    /// <summary>Wait for the general modules (initialisation and data update).</summary>
    public bool waitTillInited = true;

    public SceneObject? splashScreen;

    /// <summary>The shared clock value "CurrentTime", set to UTC now once a second.</summary>
    public DateTimeScriptable currentTime = new(DateTimeScriptable.CurrentTimeName);

    /// <summary>0 to 1 during a data update.</summary>
    public float CurrentProgress { get; private set; }

    /// <summary>Status text of the module being updated.</summary>
    public string? ProgressState { get; private set; }

    /// <summary>Optional observer of <see cref="IsLoading"/>.</summary>
    public Action<bool>? OnLoading;

    private bool _isLoading;

    /// <summary>True while a data update runs.</summary>
    public bool IsLoading
    {
        get => _isLoading;
        private set
        {
            _isLoading = value;
            OnLoading?.Invoke(value);
        }
    }

    /// <summary>The scenes; <see cref="LoadLevel"/> goes through them.</summary>
    public SceneLoader? Scenes { get; set; }

    public SettingsStore? Settings { get; set; }

    /// <summary>The run's window queue: the start-up and version windows go through it.</summary>
    public PopUpManager? PopUps { get; set; }

    public IRemoteConfigSource? RemoteConfig { get; set; }

    /// <summary>Local and UTC time for the clock value and the pause time; the stage's by default.</summary>
    public TimeProvider? Time { get; set; }

    /// <summary>Sends one audience segment (name, value, answered); the backend client of the first group by default.</summary>
    public Action<string, string, Action?>? SetSegment { get; set; }

    /// <summary>Whether the device can reach the network at start.</summary>
    public Func<bool> InternetReachable { get; set; } = () => true;

    /// <summary>Whether the local files hold a catalogue to show: then the lobby comes up at once, before the login.</summary>
    public Func<bool> LobbyFromLocalFiles { get; set; } = static () => true;

    /// <summary>True while the service this run uses is still starting (the embedded one); the support window's limit waits for it.</summary>
    public Func<bool> ServiceStarting { get; set; } = static () => false;

    /// <summary>Runs when start-up has reached the placement "Login"; the promotions module sets it.</summary>
    public Action? LoginReached { get; set; }

    /// <summary>The data update's pending action, kept so a retry can run it again.</summary>
    private Action? _updateAction;

    private double _updateStartedAt;

    private TimeProvider Clock => Time ?? Stage.Clock.TimeProvider;

    /// <summary>Loads the scene with that index.</summary>
    public void LoadLevel(int levelId) => Scenes?.Load(levelId);

    /// <summary>Stops every task of the root and runs the data update, then <paramref name="action"/>.</summary>
    public void Reconnect(Action? action)
    {
        Stage.Tasks.StopAll(this);
        _updateAction = action;
        _updateStartedAt = Stage.RealTime;
        Stage.Tasks.Start(DataUpdate(action), this);
    }

    /// <summary>Starts (or restarts) the initialisation task from its first step.</summary>
    public void StartInit()
    {
        Stage.Tasks.StopAll(this);
        Phase = StartupPhase.Connecting;
        Stage.Tasks.Start(InitTask(), this);
    }

    /// <summary>Makes an object of the run (the pop-up queue, the library controller) findable by its type.</summary>
    public void Provide(object service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _provided.RemoveAll(s => ReferenceEquals(s, service) || s is Component { IsDestroyed: true });
        _provided.Insert(0, service);
    }

    /// <summary>Withdraws an object that <see cref="Provide"/> made findable, when it goes away.</summary>
    public void Withdraw(object service) => _provided.Remove(service);

    public T? Find<T>() where T : class
    {
        if (this is T self)
        {
            return self;
        }
        foreach (var service in _provided)
        {
            // A scene object of the main scene goes with a reload; the new one provides itself again.
            if (service is T found && service is not Component { IsDestroyed: true })
            {
                return found;
            }
        }
        return generalModules.OfType<T>().FirstOrDefault() ?? extraModules.OfType<T>().FirstOrDefault();
    }

    protected override void Awake()
    {
        RunRoot.Enter(this);
        Stage.TargetFrameRate = StartupFrameRate;
        SubscribeToWindow();
    }

    protected override void Start()
    {
        if (!InternetReachable())
        {
            Record(NoInternetText, LogType.Log);
            PopUps?.Request(PopUpType.SystemMessage, ConnectionKey, true, NoInternetText, 0);
        }
        ShowSplash(true);
        StartInit();
    }

    protected override void LateUpdate()
    {
        if (_splashDownAfterUpdate)
        {
            _splashDownAfterUpdate = false;
            ShowSplash(false);
        }
    }

    protected override void OnDestroy()
    {
        UnsubscribeFromWindow();
        RunRoot.Leave(this);
    }

    private IEnumerator InitTask()
    {
        var started = Stage.RealTime;
        foreach (var module in generalModules)
        {
            module.Init();
        }
        if (!_mainSceneLoaded)
        {
            // The lobby comes from the local files: it is on view while the login, the segments and
            // the first data update go on behind it, rather than after them.
            _mainSceneLoaded = true;
            Phase = StartupPhase.MainScene;
            LoadLevel(MainSceneIndex);
            // The scene's objects come after the root, so they start in this same frame: the splash
            // goes at its end, and the first frame drawn is already the lobby with its stored catalogue.
            // On a first start there is nothing stored to show: the splash stays up through the
            // first data update, rather than an empty lobby.
            _splashDownAfterUpdate = LobbyFromLocalFiles();
            Phase = StartupPhase.Connecting;
        }
        if (waitTillInited)
        {
            foreach (var module in generalModules)
            {
                while (!module.Initialized)
                {
                    if (ServiceStarting())
                    {
                        // The limit guards the login, not the start of the service in this process.
                        started = Stage.RealTime;
                    }
                    else if (Stage.RealTime - started > SupportAfterSeconds)
                    {
                        Phase = StartupPhase.WaitingForSupport;
                        PopUps?.Request(PopUpType.SystemMessage, Connection2Key, true, Connection2Text, 0, SendSupportMail, StartInit);
                        yield break;
                    }
                    yield return null;
                }
            }
        }

        Phase = StartupPhase.Segments;
        _ = generalGameConfig?.Value;
        yield return null;

        var fetchWait = Stage.RealTime;
        while (RemoteConfig is { FetchCompleted: false } && Stage.RealTime - fetchWait < RemoteFetchWaitSeconds)
        {
            yield return null;
        }

        Record("segments fetch", LogType.Log);
        var segments = RemoteConfig?.GetString("Segments");
        if (!string.IsNullOrEmpty(segments))
        {
            var segmentsStarted = Stage.RealTime;
            var pending = new int[1];
            foreach (var raw in segments.Split(','))
            {
                var name = raw.Trim();
                if (name.Length == 0)
                {
                    continue;
                }
                var value = RemoteConfig!.GetString(name);
                if (string.IsNullOrEmpty(value))
                {
                    continue;
                }
                pending[0]++;
                Segment(name, value, () => pending[0]--);
            }
            while (Stage.RealTime - segmentsStarted < SegmentsMinimumSeconds || pending[0] > 0)
            {
                yield return null;
            }
        }

        Phase = StartupPhase.ExtraModules;
        foreach (var module in extraModules)
        {
            module.Init();
        }
        ModulesInitted = true;
        yield return null;

        SetHoldMode();
        SetRestrictedMode();
        Phase = StartupPhase.DataUpdate;
        Reconnect(() => LoginReached?.Invoke());
        Stage.TargetFrameRate = RunningFrameRate;
    }

    private void Segment(string name, string value, Action answered)
    {
        if (SetSegment is { } send)
        {
            send(name, value, answered);
        }
        else if (generalModules.OfType<BackendServer>().FirstOrDefault() is { } backend)
        {
            backend.SetSegment(name, value, answered);
        }
        else
        {
            answered();
        }
    }

    private IEnumerator DataUpdate(Action? action)
    {
        IsLoading = true;
        CurrentProgress = 0;
        var count = generalModules.Count + extraModules.Count;
        var share = count == 0 ? 0f : 1f / count;
        foreach (var module in generalModules)
        {
            _updating = module;
            ProgressState = module.UpdateData();
            if (waitTillInited)
            {
                while (!module.IsDone)
                {
                    yield return null;
                }
            }
            CurrentProgress += share;
        }
        foreach (var module in extraModules)
        {
            _updating = module;
            ProgressState = module.UpdateData();
            while (!module.IsDone)
            {
                yield return null;
            }
            CurrentProgress += share;
        }
        _updating = null;
        _updateAction = null;
        action?.Invoke();
        yield return null;
        IsLoading = false;
        if (Phase == StartupPhase.DataUpdate)
        {
            Phase = StartupPhase.Running;
            if (SplashShown)
            {
                ShowSplash(false);
            }
        }
    }
}

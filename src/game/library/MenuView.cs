using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Screen;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The frame of the library's screens: shows exactly one of the lobby, the game screen, or the
/// completion window over the hidden game screen, following the library controller found among its
/// parents, and hands the game screen's controller to the controller's pattern session. The game
/// screen is built on the first game and kept for the next ones; the completion window is built
/// when first needed and destroyed on each return to the lobby.
/// </summary>
public sealed class MenuView : Component
{
    public const string EasyModeKey = "EasyMode";
    public const string TutorialKey = "tutorial";

    private MenuController? _controller;
    private bool _easyModeSet;
    private bool _easyMode;

    /// <summary>The lobby section view; hidden while a game or the completion window is on view.</summary>
    public SceneObject? lobby;

    /// <summary>The stitch controller of the game screen; none until the first game.</summary>
    public StitchController? gameController;

    /// <summary>The completion window; none until a pattern is completed or a completed one opened, and again after each return to the lobby.</summary>
    public Congratulations? congrats;

    public GeneralGameConfig? generalGameConfig;

    /// <summary>
    /// Builds the game screen (the "GamePlay" template) under the given parent, or gives none when
    /// it cannot, in which case the current screen stays.
    /// </summary>
    public Func<SceneObject, StitchScreen?>? GamePlay { get; set; }

    /// <summary>
    /// Builds the completion window (the "Congrats" template) under the given parent, or gives none
    /// when it cannot, in which case the current screen stays.
    /// </summary>
    public Func<SceneObject, Congratulations?>? CompletionWindow { get; set; }

    public SettingsStore? Settings { get; set; }

    /// <summary>The remote configuration as it is at login; read late because it is fetched during start-up.</summary>
    public Func<IRemoteConfigSource?>? RemoteConfig { get; set; }

    /// <summary>Starts a music track (the audio manager's); none by default.</summary>
    public Action<MusicTypes>? PlayMusic { get; set; }

    public IAppLog Log { get; set; } = NullAppLog.Instance;

    /// <summary>Evaluates a placement ("Lobby", "GameField", "PatternEnd") for promotions and adverts.</summary>
    public Action<string>? CheckPlacement { get; set; }

    /// <summary>Softens a switch between the lobby, the game screen and the completion window; none cuts.</summary>
    public Action? Transition { get; set; }

    /// <summary>The game screen, once built.</summary>
    public StitchScreen? Screen { get; private set; }

    public MenuController? Controller => _controller;

    protected override void Awake()
    {
        _controller = SceneObject.GetComponentInParent<MenuController>();
        if (_controller is null)
        {
            Log.Log("Controller is absent", LogType.Exception);
            DestroyComponent();
        }
    }

    protected override void OnEnable()
    {
        if (_controller is not { } menu)
        {
            return;
        }
        menu.OnGameCompletedEvent += GameCompleted;
        menu.OnGameStart += OnGameStart;
        menu.OnOpenLobby += OpenLobby;
        menu.OnLogin += OnLogin;
        menu.OnBackPressedEvent += menu.OpenLobby;
    }

    protected override void OnDisable()
    {
        if (_controller is not { } menu)
        {
            return;
        }
        menu.OnGameCompletedEvent -= GameCompleted;
        menu.OnGameStart -= OnGameStart;
        menu.OnOpenLobby -= OpenLobby;
        menu.OnLogin -= OnLogin;
        menu.OnBackPressedEvent -= menu.OpenLobby;
    }

    /// <summary>
    /// Easy mode follows the player's setting when there is one, else a non-empty remote value;
    /// it is kept here so that a game screen built later starts in it.
    /// </summary>
    /// <summary>Easy mode as the player chose it; setting it keeps the choice and applies it to the game screen.</summary>
    public bool EasyMode
    {
        get => gameController?.EasyMode ?? _easyMode;
        set
        {
            _easyModeSet = true;
            _easyMode = value;
            Settings?.SetString(EasyModeKey, value ? "ON" : "OFF");
            Settings?.Save();
            gameController?.EasyMode = value;
        }
    }

    private void OnLogin()
    {
        PlayMusic?.Invoke(MusicTypes.Menu);
        var stored = Settings is { } settings && settings.HasKey(EasyModeKey) ? settings.GetString(EasyModeKey) : null;
        var remote = stored is null ? RemoteConfig?.Invoke()?.GetString(EasyModeKey) : null;
        var value = stored ?? (string.IsNullOrEmpty(remote) ? null : remote);
        if (value is null)
        {
            return;
        }
        _easyModeSet = true;
        _easyMode = value.ToUpperInvariant().Contains("ON", StringComparison.Ordinal);
        if (gameController is { } game)
        {
            game.EasyMode = _easyMode;
        }
    }

    private void OnGameStart(PatternSession session)
    {
        if (session is not { CurrentMeta: { } meta, CurrentPatternData: { } data, CurrentProgress: { } progress })
        {
            return;
        }
        if (Settings?.HasKey(TutorialKey) == true)
        {
            PlayMusic?.Invoke(MusicTypes.InGame);
        }
        if (Screen is null && !BuildGameScreen())
        {
            return;
        }
        var screen = Screen!;
        var game = gameController!;
        DestroyCompletionWindow();
        Transition?.Invoke();
        lobby?.SetActive(false);
        screen.Root.SetActive(true);
        screen.Root.SetAsLastSibling();
        screen.Zoom.SetGuard(false);
        if (generalGameConfig is { } config)
        {
            game.BombBosterSize = config.Value.BombSize;
        }
        session.Attach(game);
        game.SetData(meta, data, progress);
        // A few frames after the screen opens, once its first layout is drawn.
        Stage.Tasks.Invoke(() => CheckPlacement?.Invoke("GameField"), 0.1, this);
    }

    private void GameCompleted(PatternSession session)
    {
        if (session is not { CurrentMeta: { } meta, CurrentPatternData: { } data })
        {
            return;
        }
        if (congrats is null && !BuildCompletionWindow())
        {
            return;
        }
        var window = congrats!;
        Transition?.Invoke();
        window.SceneObject.SetAsLastSibling();
        window.ShowWindow(meta, data, session.CurrentHistory);
        if (Screen is { } screen)
        {
            screen.Zoom.SetGuard(true);
            screen.Root.SetActive(false);
        }
        lobby?.SetActive(false);
        CheckPlacement?.Invoke("PatternEnd");
    }

    private void OpenLobby()
    {
        PlayMusic?.Invoke(MusicTypes.Menu);
        DestroyCompletionWindow();
        Transition?.Invoke();
        Screen?.Root.SetActive(false);
        lobby?.SetActive(true);
        CheckPlacement?.Invoke("Lobby");
    }

    private bool BuildGameScreen()
    {
        if (GamePlay?.Invoke(SceneObject) is not { } screen || screen.View.Controller is not { } game)
        {
            return false;
        }
        Screen = screen;
        gameController = game;
        if (_easyModeSet)
        {
            game.EasyMode = _easyMode;
        }
        screen.View.OnExitEvent += _controller!.OpenLobby;
        return true;
    }

    private bool BuildCompletionWindow()
    {
        if (CompletionWindow?.Invoke(SceneObject) is not { } window)
        {
            return false;
        }
        congrats = window;
        window.onClose += _controller!.OpenLobby;
        return true;
    }

    private void DestroyCompletionWindow()
    {
        if (congrats is { } window)
        {
            congrats = null;
            window.onClose -= _controller!.OpenLobby;
            window.SceneObject.Destroy();
        }
    }
}

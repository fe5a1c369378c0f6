/*
 * Switches the display by reacting to the menu controller's events, to which it listens only while
 * enabled. A game start hides the lobby and brings up the stitching screen, which BuildScreen
 * creates at the first start and later starts reuse with new data. Completion lays the
 * congratulations window over that screen, and opening the lobby hides the screen without
 * destroying it. The screen's own exit and close events go to the menu's OpenLobby, not straight
 * to the handler here.
 */
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Screen.Boosters;
using StitchAccount = Vostrel.Stitch.Screen.UserManagerAccount;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Shell;

/// <summary>
/// Shows exactly one of the lobby, the stitching screen, or the completion window over the
/// stitching screen, following the library controller; the stitching screen is built on the first
/// game and kept. HACK: the library's own screen frame takes this over once it lands; until then
/// the main scene switches here.
/// </summary>
internal sealed class ScreenSwitch(GameServices services, MenuController menu, SceneObject lobby, PatternTexture pictures, MainScene.StageSounds sounds) : Component
{
    /// <summary>
    /// Assigned in BuildScreen together with _screen, so whenever a screen exists the controller
    /// does too; GameStart relies on this.
    /// </summary>
    private StitchController? _controller;
    private StitchScreen? _screen;

    public StitchScreen? Screen => _screen;

    protected override void OnEnable()
    {
        menu.OnGameStart += GameStart;
        menu.OnGameCompletedEvent += GameCompleted;
        menu.OnOpenLobby += OpenLobby;
        menu.OnBackPressedEvent += menu.OpenLobby;
    }

    protected override void OnDisable()
    {
        menu.OnGameStart -= GameStart;
        menu.OnGameCompletedEvent -= GameCompleted;
        menu.OnOpenLobby -= OpenLobby;
        menu.OnBackPressedEvent -= menu.OpenLobby;
    }

    /// <summary>
    /// Needs the menu's meta, pattern data and progress all set before the event; if one is
    /// missing, the display stays as it was.
    /// </summary>
    private void GameStart()
    {
        if (menu.CurrentMeta is not { } meta || menu.CurrentPatternData is not { } data || menu.CurrentProgress is not { } progress)
        {
            return;
        }
        var screen = _screen ?? BuildScreen();
        lobby.SetActive(false);
        screen.Root.SetActive(true);
        screen.Root.SetAsLastSibling();
        // Undoes the guard that GameCompleted set, since the same screen is reused for the next
        // game.
        screen.Zoom.SetGuard(false);
        // Read again at each start, so a kept screen picks up a changed configuration.
        _controller!.BombBosterSize = services.GeneralConfig.Value.BombSize;
        _controller.SetData(meta, data, progress);
    }

    private void GameCompleted()
    {
        if (_screen is not { } screen || menu.CurrentMeta is not { } meta || menu.CurrentPatternData is not { } data || menu.CurrentHistory is not { } history)
        {
            return;
        }
        screen.Zoom.SetGuard(true);
        screen.Congratulations.SceneObject.SetAsLastSibling();
        screen.Congratulations.ShowWindow(meta, data, history);
    }

    /// <summary>
    /// Before the first game there is no screen to hide, so only the lobby is activated.
    /// </summary>
    private void OpenLobby()
    {
        if (_screen is { } screen)
        {
            screen.Root.SetActive(false);
        }
        lobby.SetActive(true);
    }

    private StitchScreen BuildScreen()
    {
        var stage = services.Stage;
        var art = ScreenArt.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        stage.Audio.RegisterFolder(Path.Combine(art.Folder, "sounds"));
        _controller = new StitchController(stage.Tasks, services.Log, sounds, new AccountScriptData())
        {
            MenuController = menu,
        };
        IBoardModes modes = services.Root;
        _screen = StitchScreen.Build(
            SceneObject,
            _controller,
            art,
            modes,
            StitchAccount.Instance,
            m => pictures.GetPreview(m, false),
            services.Log,
            () => services.GeneralConfig.Value,
            new BoosterAccount(),
            sounds);
        // Subscribed here because this method runs once; the handlers then serve every later game.
        _controller.OnCellDrawn += menu.UpdateGame;
        _controller.OnGameComplete += menu.Gamecompleted;
        _screen.View.OnExitEvent += menu.OpenLobby;
        _screen.Congratulations.onClose += menu.OpenLobby;
        return _screen;
    }
}

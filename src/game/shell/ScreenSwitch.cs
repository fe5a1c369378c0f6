using Vostrel.Engine.Scene;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Screen.Boosters;
using Vostrel.Stitch.Screen.Replay;
using StitchAccount = Vostrel.Stitch.Screen.UserManagerAccount;

namespace Vostrel.Stitch.Shell;

/// <summary>
/// Shows exactly one of the lobby, the stitching screen, or the completion window over the
/// stitching screen, following the library controller; the stitching screen is built on the first
/// game and kept. HACK: the library's own screen frame takes this over once it lands; until then
/// the main scene switches here.
/// </summary>
internal sealed class ScreenSwitch(GameServices services, MenuController menu, SceneObject lobby, PatternTexture pictures, MainScene.StageSounds sounds) : Component
{
    private StitchController? _controller;
    private StitchScreen? _screen;
    private HistoryAnimation? _replay;
    private SceneObject? _boosterBar;

    /// <summary>Height of the boosters bar, which lies over the bottom of the board, above the palette.</summary>
    public const float BoosterBarHeight = 150f;

    /// <summary>The boosters bar of the stitching screen, once built.</summary>
    public BoosterController? Boosters { get; private set; }

    /// <summary>The bar's object, which covers the bottom strip of the board.</summary>
    public SceneObject? BoosterBar => _boosterBar;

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
        screen.Zoom.SetGuard(false);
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
        _replay?.StartHistoryAnimation(meta, data, history);
    }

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
            () => services.GeneralConfig.Value);
        _controller.OnCellDrawn += menu.UpdateGame;
        _controller.OnGameComplete += menu.Gamecompleted;
        _screen.View.OnExitEvent += menu.OpenLobby;
        _screen.Congratulations.onClose += menu.OpenLobby;
        _replay = AddReplay(_screen.Congratulations);
        AddBoosters(_screen, _controller);
        return _screen;
    }

    protected override void LateUpdate()
    {
        // The palette's height follows the pattern's colours; the bar sits right on top of it and the
        // board's view ends above the bar, so no row of the board is ever hidden under it.
        if (_boosterBar is not null && _screen is not null)
        {
            var palette = _screen.View.PalettePreferredHeight;
            _boosterBar.Rect.AnchoredPosition = new System.Numerics.Vector2(0, palette);
            var viewport = _screen.Viewport.Rect;
            var bottom = palette + BoosterBarHeight;
            if (MathF.Abs(viewport.OffsetMin.Y - bottom) > 0.5f)
            {
                viewport.OffsetMin = new System.Numerics.Vector2(viewport.OffsetMin.X, bottom);
            }
        }
    }

    private void AddBoosters(StitchScreen screen, StitchController controller)
    {
        var bar = screen.Root.AddChild("BoosterBar");
        bar.Rect.AnchorMin = System.Numerics.Vector2.Zero;
        bar.Rect.AnchorMax = new System.Numerics.Vector2(1, 0);
        bar.Rect.Pivot = new System.Numerics.Vector2(0.5f, 0);
        bar.Rect.SizeDelta = new System.Numerics.Vector2(0, BoosterBarHeight);
        bar.AddComponent<Engine.UI.Image>().Color = new Engine.Pictures.Color32(255, 252, 247, 230);
        // Built inactive, so the bar's rules start with its sounds and scheduler when it is first shown.
        bar.SetActive(false);
        Boosters = BoosterController.Build(bar, controller);
        Boosters.Scheduler = services.Stage.Tasks;
        Boosters.Sounds = sounds;
        bar.SetActive(true);
        _boosterBar = bar;
        // Under the windows of the screen (info field, completion), over the board.
        screen.InfoField.SceneObject.SetAsLastSibling();
        screen.Congratulations.SceneObject.SetAsLastSibling();
    }

    /// <summary>The replay of the stitching order on the completion window's picture, with the reward it claims.</summary>
    private HistoryAnimation? AddReplay(Congratulations congrats)
    {
        if (congrats.Picture is not { } picture || picture.SceneObject.Parent is not { } panel)
        {
            return null;
        }
        var award = panel.AddChild("Award");
        award.Rect.Place(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(260, 80), new System.Numerics.Vector2(-200, 190), new System.Numerics.Vector2(0.5f, 0));
        award.AddComponent<Engine.UI.Image>().Color = Engine.Rendering.Colors.FromHex("#4E9A6B");
        UI.PopUpTemplates.Label(award, "Amount", "+0", 50, Engine.Rendering.Colors.White);
        var coins = UI.PopUpTemplates.Label(panel, "Coins", "", 50, Engine.Rendering.Colors.FromHex("#3B3129"));
        coins.Rect.Place(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(360, 80), new System.Numerics.Vector2(200, 190), new System.Numerics.Vector2(0.5f, 0));
        coins.Content = "";
        var replay = congrats.SceneObject.AddComponent<HistoryAnimation>();
        replay._imgHistory = picture;
        replay._objPatternAward = award;
        replay.CoinsLabel = coins;
        replay.Scheduler = services.Stage.Tasks;
        replay.RewardClaimed += won => GLOBAL.Log($"completion reward: {won}", Engine.Diagnostics.LogType.Log);
        return replay;
    }
}

using System.Numerics;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Board;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// The stitching screen: turns the stitch controller's events into the palette, the board's
/// highlight and fade, stitch effects, the mistakes counter and the minimap, and forwards the
/// board input to the controller. It decides no stitch itself.
/// </summary>
public sealed partial class StitchView : Component, IProgressLabel
{
    public const string MistakesFormat = "Mistakes: {0}";
    public const string BoostersAdKind = "Boosters";
    public const string TipsAdKind = "Tips";

    /// <summary>Aspect (width / height) above which the wide palette container is used.</summary>
    public const float TabletAspect = 0.625f;

    private readonly List<PaletteColor> _entries = [];
    private bool _subscribed;
    private PatternPicture? _preview;
    private Texture? _previewTexture;

    /// <summary>Batches of more changes than this show no stitch effects.</summary>
    public int MaxAnimations { get; set; } = 12;

    /// <summary>Zoom fraction above which the coloured overview is hidden.</summary>
    public float zoomStart { get; set; } = 0.6f;

    /// <summary>
    /// Opacity of the coloured overview when fully zoomed out; 0 (the default) shows none, as the
    /// board draws the pattern's own colours and a photo over them would only blur the picture.
    /// </summary>
    public float _maxAlpha { get; set; }

    /// <summary>Folder (under the assets) of the palette's number pictures, one per colour id in name order.</summary>
    public string digitsSpritesPath { get; set; } = "Numbers/Light";

    public bool showStitchEffect { get; set; } = true;

    /// <summary>Pool key of the stitch effect object.</summary>
    public string _stitchEffectPath { get; set; } = StitchEffect.TemplateName;

    /// <summary>When false, every colour change also moves the board to a cell of the new colour.</summary>
    public bool snapOnlyWithTips { get; set; } = true;

    public StitchController? Controller { get; set; }

    /// <summary>
    /// Whether the back key leaves the screen at once. Off in the game, where the library asks
    /// first; the stitch sandbox, which has no lobby to ask about, turns it on.
    /// </summary>
    public bool LeavesOnBackKey { get; set; }

    public ZoomAndMove? Board { get; set; }

    public BoardLayers? Layers { get; set; }

    public MinimapView? Minimap { get; set; }

    /// <summary>The coloured overview over the board and its stitch picture.</summary>
    public Image? coloredTexure { get; set; }

    /// <summary>A picture of the overview's stitches over the board; none lets the board draw them (<see cref="OverviewStitchTint"/>), which costs no second pass.</summary>
    public Image? coloredTexureStitches { get; set; }

    /// <summary>Tint of the overview's stitches when the board draws them; the opacity follows the zoom like the overview's.</summary>
    public Color32 OverviewStitchTint { get; set; } = new(120, 110, 100, 255);

    /// <summary>The mark that blinks over the cell a tip moved to, or none.</summary>
    public CellFlash? TipFlash { get; set; }

    /// <summary>The minimap's picture.</summary>
    public Image? miniMap { get; set; }

    public SceneObject? MistakesCounter { get; set; }

    public Text? MistakesText { get; set; }

    public Text? ProgressText { get; set; }

    /// <summary>The palette containers for narrow and wide windows; one is removed at creation.</summary>
    public SceneObject? PhoneContainer { get; set; }

    public SceneObject? TabletContainer { get; set; }

    /// <summary>The chosen palette container's panel, and the area the board and the panel share.</summary>
    public SceneObject? BottomPanel { get; set; }

    public SceneObject? MainContainer { get; set; }

    /// <summary>The board's viewport, whose bottom edge follows the palette panel.</summary>
    public SceneObject? BoardViewport { get; set; }

    /// <summary>Canvas units kept above the board for the top bar.</summary>
    public float TopBarHeight { get; set; }

    public PaletteColor? Eraser { get; set; }

    /// <summary>The full-view button's label: what a press will do.</summary>
    public Text? ZoomButtonText { get; set; }

    public string ZoomInLabel { get; set; } = "Zoom in";

    /// <summary>The full-view button's icon: <see cref="ZoomInIcon"/> in the whole view, <see cref="WholeIcon"/> otherwise.</summary>
    public Image? ZoomButtonIcon { get; set; }

    public TextureBase? WholeIcon { get; set; }

    public TextureBase? ZoomInIcon { get; set; }

    /// <summary>The progress bar's fill; its width follows the share of cells stitched right.</summary>
    public SceneObject? ProgressFill { get; set; }

    public string ZoomOutLabel { get; set; } = "Whole";

    /// <summary>Where the stitch effects are placed; they follow the board.</summary>
    public SceneObject? EffectsParent { get; set; }

    public IStitchAccount Account { get; set; } = new OfflineAccount();

    /// <summary>The rewarded adverts; none means none are offered.</summary>
    public IRewardedAds? Ads { get; set; }

    /// <summary>Credits the tips of a watched tips video.</summary>
    public Action? TipsByAdvert { get; set; }

    public IBoardModes Modes { get; set; } = new BoardModes();

    /// <summary>The pattern's preview picture (the coloured overview and the minimap show it).</summary>
    public Func<PatternMeta, PatternPicture?>? PreviewSource { get; set; }

    public IAppLog DebugLog { get; set; } = NullAppLog.Instance;

    /// <summary>The assets folder the number pictures are read from.</summary>
    public string AssetsFolder { get; set; } = BoardArtwork.DefaultFolder;

    /// <summary>The position of the newest mistake; (0, 0) when there is none.</summary>
    public CellPosition _lastWrongPixel { get; private set; }

    public IReadOnlyList<PaletteColor> Entries => _entries;

    /// <summary>The player left the screen (back button or Escape).</summary>
    public event Action? OnExitEvent;

    /// <summary>Creation: chooses the palette container by the window's shape and connects the board input.</summary>
    public void Init()
    {
        if (Controller is null)
        {
            DebugLog.Log("no controller", LogType.Log);
            return;
        }

        bool wide = Stage.Layout.Aspect > TabletAspect;
        var keep = wide ? TabletContainer : PhoneContainer;
        var drop = wide ? PhoneContainer : TabletContainer;
        if (keep is not null && drop is not null && !ReferenceEquals(keep, drop))
        {
            drop.Destroy();
        }

        if (keep is not null)
        {
            BottomPanel = keep;
        }

        PhoneContainer = wide ? null : keep;
        TabletContainer = wide ? keep : null;

        if (Board is not null)
        {
            Board.GetLastCellFunc = Controller.GetLastCell;
            Board.Modes = Modes;
        }

        Controller.ProgressLabel = this;
        Subscribe();
    }

    /// <summary>The progress label's text ("Progress N %").</summary>
    public void SetText(string text)
    {
        if (ProgressText is not null)
        {
            ProgressText.Content = text;
        }

        if (ProgressFill is not null && Controller is { PixelsToDraw: > 0 and var toDraw } controller)
        {
            ProgressFill.Rect.AnchorMax = new Vector2(Math.Clamp(controller.CorrectPixels / (float)toDraw, 0f, 1f), 1);
        }
    }

    protected override void OnEnable()
    {
        if (Controller is not null && SceneObject.Stage is not null && _entries.Count > 0)
        {
            Subscribe();
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void Start() => Stage.Resized += OnResized;

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_preview is not null)
        {
            _preview.Changed -= ShowPreview;
            _preview = null;
        }

        _previewTexture?.Dispose();
        _previewTexture = null;
        if (SceneObject.Stage is { } stage)
        {
            stage.Resized -= OnResized;
        }
    }

    protected override void Update()
    {
        RefreshCounts();
        if (LeavesOnBackKey && Board is { TakesInput: true } && BackKey.Take(Stage))
        {
            OnExit();
        }
    }

    private void Subscribe()
    {
        if (_subscribed || Controller is not { } c)
        {
            return;
        }

        _subscribed = true;
        c.onPatternUpdate += UpdatePatternTextures;
        c.onInitted += GameStarted;
        c.colorChanged += ColorChanged;
        c.colorDone += ColorDone;
        c.colorSafe += ColorSafe;
        c.OnWrongCell += WrongPixel;
        c.onProgressUpdate += UpdateMistakes;
        c.onProgressUpdate += SetSafeColors;
        c.OnCellDrawn += PixelDrawn;
        c.OnClearCell += PixelCleared;
        Layers?.Connect(c);
        if (Layers is not null)
        {
            Layers.Color.PictureChanged += ColorLayerBuilt;
        }

        if (Board is not null)
        {
            Board.OnTapDone.AddListener(Tap);
            Board.OnDrag.AddListener(Drag);
            Board.OnZooming.AddListener(OnZoom);
        }
    }

    private void Unsubscribe()
    {
        if (!_subscribed || Controller is not { } c)
        {
            return;
        }

        _subscribed = false;
        c.onPatternUpdate -= UpdatePatternTextures;
        c.onInitted -= GameStarted;
        c.colorChanged -= ColorChanged;
        c.colorDone -= ColorDone;
        c.colorSafe -= ColorSafe;
        c.OnWrongCell -= WrongPixel;
        c.onProgressUpdate -= UpdateMistakes;
        c.onProgressUpdate -= SetSafeColors;
        c.OnCellDrawn -= PixelDrawn;
        c.OnClearCell -= PixelCleared;
        Layers?.Dispose();
        if (Layers is not null)
        {
            Layers.Color.PictureChanged -= ColorLayerBuilt;
        }

        if (Board is not null)
        {
            Board.OnTapDone.RemoveListener(Tap);
            Board.OnDrag.RemoveListener(Drag);
            Board.OnZooming.RemoveListener(OnZoom);
        }
    }

    private void Tap(Vector2 cell) => Controller?.DrawPixel(cell);

    private void Drag(IReadOnlyList<Vector2> cells)
    {
        if (Controller is null)
        {
            return;
        }

        // In restricted mode a drag stitches only the cells of the current colour, so it never makes a
        // mistake; the eraser is not restricted.
        var data = Modes.Restricted && Controller.CurrentColorId >= 0 ? Controller.CurrentData : null;
        Span<Vector2> positions = cells.Count <= 256 ? stackalloc Vector2[cells.Count] : new Vector2[cells.Count];
        int count = 0;
        foreach (var cell in cells)
        {
            if (data is null || IsOfColour(data, cell, Controller.CurrentColorId))
            {
                positions[count++] = cell;
            }
        }

        Controller.DragingPixels(positions[..count]);
    }

    private static bool IsOfColour(PatternData data, Vector2 cell, int colorId)
    {
        float x = MathF.Floor(cell.X);
        float y = MathF.Floor(cell.Y);
        return x >= 0 && y >= 0 && x < data.Width && y < data.Height && data.Pixels[(int)x + ((int)y * data.Width)] == colorId;
    }

    /// <summary>Pattern arrived: palette, board layout, board size and minimap.</summary>
    public void UpdatePatternTextures(PatternData patternData)
    {
        ArgumentNullException.ThrowIfNull(patternData);
        BuildPalette(patternData);
        LayoutBoard();
        if (Board is not null)
        {
            Board.SizeInCells = new Vector2(patternData.Width, patternData.Height);
        }

        Minimap?.Refresh();
    }

    /// <summary>The game started: board touches allowed, the preview on the overview and the minimap.</summary>
    public void GameStarted()
    {
        if (_preview is not null)
        {
            _preview.Changed -= ShowPreview;
        }

        // A hidden pattern keeps its picture to itself until it is completed, here as in the lobby.
        _preview = Controller?.CurrentMeta is { } meta && !IsHidden(meta) ? PreviewSource?.Invoke(meta) : null;
        if (_preview is not null)
        {
            _preview.Changed += ShowPreview;
        }

        Board?.SetRunning(true);
        ShowPreview(_preview);
        if (coloredTexureStitches is not null && Controller?.CurrentData is { } data)
        {
            coloredTexureStitches.UvRect = new Rect(0, 0, data.Width, data.Height);
        }

        Minimap?.Refresh();
        _countsDirty = true;
    }

    /// <summary>Closes the screen and raises the exit event.</summary>
    public void OnExit()
    {
        Board?.SetRunning(false);
        OnExitEvent?.Invoke();
    }

    public void ToggleMinimap() => Minimap?.Toggle();

    /// <summary>Blocks (true) or releases (false) board input while a pop-up is open.</summary>
    public void SetGuard(bool open) => Board?.SetGuard(open);

    /// <summary>Makes the board input recompute its limits (after a layout change).</summary>
    public void UpdateBounds(bool initted) => Board?.RecalculateBoundary(initted);

    private static bool IsHidden(PatternMeta meta) => meta.Hidden && meta.PatternState != PatternStates.Completed;

    private void ColorLayerBuilt(Texture picture)
    {
        if (_preview is not { IsLoaded: true })
        {
            ShowPreview(_preview);
        }
    }

    /// <summary>
    /// The overview and the minimap show the pattern's photo; until it has arrived (or without a
    /// picture service), the colour layer; for a hidden pattern, nothing. The view owns the photo's
    /// texture and disposes it when it is replaced.
    /// </summary>
    private void ShowPreview(PatternPicture? preview)
    {
        _previewTexture?.Dispose();
        _previewTexture = preview is { IsLoaded: true } ? new Texture(preview.Current, FilterMode.Bilinear) { Name = "preview" } : null;
        var hidden = Controller?.CurrentMeta is not { } meta || IsHidden(meta);
        var texture = _previewTexture ?? (hidden ? null : BuiltColorLayer());
        if (coloredTexure is not null)
        {
            coloredTexure.Texture = texture;
            coloredTexure.SceneObject.SetActive(texture is not null);
        }

        if (miniMap is not null)
        {
            miniMap.Texture = texture;
        }

        if (Board is not null)
        {
            OnZoom(Board.TransitionValue(Board.CurrentScale));
        }
    }

    /// <summary>The colour layer's picture once it has been built for the pattern on the board.</summary>
    private Texture? BuiltColorLayer() => Layers?.Color is { IsBuilding: false, Picture: { } picture } ? picture : null;

    private void OnResized(Vector2 canvas)
    {
        if (Controller?.CurrentData is null)
        {
            return;
        }

        LayoutPalette();
        LayoutBoard();
        Board?.RecalculateBoundary(false);
        Board?.FixGridPosition();
        Minimap?.Refresh();
    }
}

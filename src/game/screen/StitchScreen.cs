using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Board;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Screen.Boosters;
using Vostrel.Stitch.Screen.Replay;
using Vostrel.Stitch.Sharing;
using Vostrel.Stitch.UI;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// The stitching screen's scene: top bar with the back, tip, zoom, minimap and mode buttons, the
/// progress and mistakes texts and the boosters bar, the board in its viewport, the palette panel,
/// the minimap and the completion window with the replay. Canvas units of the portrait reference layout (1080 wide); wide windows
/// grow wider.
/// </summary>
public sealed class StitchScreen
{
    public const float TopBarHeight = 350f;

    /// <summary>Height of the boosters bar at the foot of the top bar, in canvas units.</summary>
    public const float BoosterBarHeight = 130f;

    /// <summary>Width of one booster button, in canvas units.</summary>
    public const float BoosterButtonWidth = 300f;

    /// <summary>The boosters on the bar, in order; tips are spent by the tip button.</summary>
    public static readonly IReadOnlyList<BoosterType> BarBoosters = [BoosterType.ColorProtection, BoosterType.Cleaners, BoosterType.Bombs];

    private static readonly ThemeColor Backdrop = ColorRole.Background;
    private static readonly ThemeColor PanelColor = ColorRole.Surface;
    private static readonly ThemeColor Ink = ColorRole.Text;
    private static readonly ThemeColor ButtonColor = ColorRole.SurfaceSunken;
    private static readonly ThemeColor MistakeColor = ColorRole.Danger;

    private StitchScreen(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    /// <summary>The artwork the screen was built with.</summary>
    public ScreenArt Art { get; private set; } = null!;

    public StitchView View { get; private set; } = null!;

    public ZoomAndMove Zoom { get; private set; } = null!;

    public BoardLayers Layers { get; private set; } = null!;

    /// <summary>The mark that blinks over the cell a tip moved to.</summary>
    public CellFlash TipFlash { get; private set; } = null!;

    /// <summary>The screen's own completion window; none when the screen was built without one.</summary>
    public Congratulations? Congratulations { get; private set; }

    public BoosterController Boosters { get; private set; } = null!;


    public InfoFieldView InfoField { get; private set; } = null!;

    public SceneObject Viewport { get; private set; } = null!;

    /// <summary>Opens the settings window from the top bar's "Settings" button.</summary>
    public Action? OpenSettings { get; set; }

    /// <summary>
    /// Builds the screen under <paramref name="parent"/> and connects it to the controller. The
    /// boosters bar spends through <paramref name="boosterAccount"/>, or through <paramref name="account"/>
    /// when that is one (otherwise it shows no stock and spends nothing).
    /// </summary>
    public static StitchScreen Build(
        SceneObject parent,
        StitchController controller,
        ScreenArt art,
        IBoardModes modes,
        IStitchAccount account,
        Func<PatternMeta, PatternPicture?>? previews = null,
        IAppLog? debugLog = null,
        Func<GeneralConfig>? generalConfig = null,
        IBoosterAccount? boosterAccount = null,
        IFxPlayer? sounds = null,
        bool completionWindow = true,
        ShareServices? share = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(art);
        Font.Default ??= Font.Load(Path.Combine(art.Folder, "fonts", "DejaVuSans.ttf"));
        if (!Templates.Exists(StitchEffect.TemplateName))
        {
            StitchEffect.Register(art.Board);
        }

        var root = parent.AddChild("GamePlay");
        root.Rect.Stretch();
        ThemedColor.Paint(root.AddComponent<Image>(), Backdrop);
        var screen = new StitchScreen(root) { Art = art };

        var pool = root.AddChild("Pool");
        pool.Rect.Stretch();
        var holder = pool.AddChild("Parked");
        holder.SetActive(false);
        pool.AddComponent<ClassicObjectPool>().HidenGO = holder;

        var main = root.AddChild("Main");
        main.Rect.Stretch();
        screen.BuildBoard(main, art, debugLog);
        var phone = Panel(main, "PhonePalette");
        var tablet = Panel(main, "TabletPalette");

        var view = root.AddComponent<StitchView>();
        screen.View = view;
        view.Controller = controller;
        view.Board = screen.Zoom;
        view.Layers = screen.Layers;
        view.Modes = modes;
        view.Account = account;
        view.PreviewSource = previews;
        view.DebugLog = debugLog ?? NullAppLog.Instance;
        view.AssetsFolder = art.Folder;
        view.MainContainer = main;
        view.BoardViewport = screen.Viewport;
        view.TopBarHeight = TopBarHeight;
        view.PhoneContainer = phone;
        view.TabletContainer = tablet;
        view.EffectsParent = screen.Zoom.Container!.FindChild("Effects");
        view.coloredTexure = screen.Zoom.Container.FindChild("Overview")?.GetComponent<Image>();
        view.TipFlash = screen.TipFlash;
        view.EntryFactory = p => Entry(p, art, null);

        screen.BuildInfoField(root);
        screen.BuildTopBar(root, view, controller, modes, art, boosterAccount ?? account as IBoosterAccount ?? new OfflineAccount(), sounds);
        screen.BuildMinimap(root, view, art);
        if (completionWindow)
        {
            screen.Congratulations = BuildCompletionWindow(root, account, generalConfig, art, share);
        }

        view.Init();
        if (view.BottomPanel?.FindChild("Entries") is { } entries)
        {
            view.Eraser = Entry(entries, art, "Erase");
            view.Eraser.SceneObject.Name = "Eraser";
            view.Eraser.Clicked = () => controller.SetCurrentColor(-1);
        }

        // The info field and the completion window lie over everything else.
        screen.InfoField.SceneObject.SetAsLastSibling();
        screen.Congratulations?.SceneObject.SetAsLastSibling();
        return screen;
    }

    private void BuildBoard(SceneObject main, ScreenArt art, IAppLog? log)
    {
        Viewport = main.AddChild("Board");
        Viewport.Rect.Stretch(0, 300, 0, TopBarHeight);
        Viewport.AddComponent<Image>().Color = Colors.Clear;
        Viewport.AddComponent<Mask>();

        var container = Viewport.AddChild("Container");
        container.Rect.Place(new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero, new Vector2(0.5f));
        Layers = BoardLayers.Create(container, art.Board, log);
        Layers.Image.RaycastTarget = false;

        var overview = container.AddChild("Overview");
        overview.Rect.Stretch();
        var overviewImage = overview.AddComponent<Image>();
        overviewImage.RaycastTarget = false;
        overview.SetActive(false);

        // The overview's stitches are drawn by the board shader (StitchView.OverviewStitchTint), not
        // as a second board-sized quad: the board reads the stitch tile anyway.
        var effects = container.AddChild("Effects");
        effects.Rect.Stretch();

        // The mark a tip leaves on the cell it moved to, placed like a stitch effect and reaching
        // a little over the neighbours, so it is seen at once.
        var flash = container.AddChild("TipFlash");
        flash.Rect.SizeDelta = new Vector2(StitchEffect.Size * 1.6f);
        var mark = flash.AddComponent<Image>();
        mark.RaycastTarget = false;
        TipFlash = flash.AddComponent<CellFlash>();
        TipFlash.Mark = mark;
        flash.SetActive(false);

        Zoom = Viewport.AddComponent<ZoomAndMove>();
        Zoom.Viewport = Viewport;
        Zoom.Container = container;
    }

    private void BuildTopBar(SceneObject root, StitchView view, StitchController controller, IBoardModes modes, ScreenArt art, IBoosterAccount boosterAccount, IFxPlayer? sounds)
    {
        var bar = root.AddChild("TopBar");
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = Vector2.One;
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Rect.SizeDelta = new Vector2(0, TopBarHeight);
        bar.Rect.AnchoredPosition = Vector2.Zero;
        ThemedColor.Paint(bar.AddComponent<Image>(), PanelColor);

        var back = TextButton(bar, "Back", "Back", art, new Vector2(0, 1), new Vector2(170, 84), new Vector2(20, -16));
        back.GetComponent<Button>()!.Clicked += view.OnExit;

        var progress = Label(bar, "Progress", "Progress 0 %", 44, Ink);
        progress.SceneObject.Rect.Place(new Vector2(0.5f, 1), new Vector2(420, 84), new Vector2(0, -16), new Vector2(0.5f, 1));
        view.ProgressText = progress;

        var mistakes = TextButton(bar, "Mistakes", "Mistakes: 0", art, new Vector2(1, 1), new Vector2(300, 84), new Vector2(-20, -16));
        ThemedColor.Paint(mistakes.GetComponent<Image>()!, MistakeColor);
        ThemedColor.Paint(mistakes.GetComponentInChildren<Text>()!, ColorRole.OnPrimary);
        mistakes.GetComponent<Button>()!.Clicked += view.MoveToLastMistake;
        view.MistakesCounter = mistakes;
        view.MistakesText = mistakes.GetComponentInChildren<Text>();
        mistakes.SetActive(false);

        var row = bar.AddChild("Buttons");
        row.Rect.AnchorMin = new Vector2(0, 1);
        row.Rect.AnchorMax = Vector2.One;
        row.Rect.Pivot = new Vector2(0.5f, 1);
        row.Rect.SizeDelta = new Vector2(0, 96);
        row.Rect.AnchoredPosition = new Vector2(0, -108);
        // The player's options (hold to draw, restricted, easy mode) live in the settings window.
        string[] names = ["Tip", "Zoom", "Map", "Settings"];
        string[] labels = ["Tip", view.ZoomInLabel, "Map", "Settings"];
        float[] widths = [120, 150, 120, 200];
        float total = widths.Sum() + (12 * (widths.Length - 1));
        float x = -total / 2;
        var buttons = new SceneObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            buttons[i] = TextButton(row, names[i], labels[i], art, new Vector2(0.5f, 0.5f), new Vector2(widths[i], 80), new Vector2(x + (widths[i] / 2), 0), new Vector2(0.5f));
            buttons[i].GetComponentInChildren<Text>()!.FontSize = 32;
            x += widths[i] + 12;
        }

        buttons[0].GetComponent<Button>()!.Clicked += view.MoveToTips;
        buttons[1].GetComponent<Button>()!.Clicked += () => Zoom.ZoomFullscreen();
        view.ZoomButtonText = buttons[1].GetComponentInChildren<Text>();
        buttons[2].GetComponent<Button>()!.Clicked += view.ToggleMinimap;
        buttons[3].GetComponent<Button>()!.Clicked += () => OpenSettings?.Invoke();
        _ = modes;
        _ = controller;

        BuildBoosters(bar, root, controller, art, boosterAccount, sounds);
    }

    /// <summary>The boosters bar: one row of shield, cleaner and bomb at the foot of the top bar, above the board.</summary>
    private void BuildBoosters(SceneObject bar, SceneObject root, StitchController controller, ScreenArt art, IBoosterAccount account, IFxPlayer? sounds)
    {
        var holder = bar.AddChild("BoosterBar");
        holder.Rect.Place(new Vector2(0.5f, 0), new Vector2(BoosterButtonWidth * BarBoosters.Count, BoosterBarHeight), new Vector2(0, 8), new Vector2(0.5f, 0));
        // Built inactive so that the bar's rules start with this account once it is shown.
        holder.SetActive(false);
        Boosters = BoosterController.Build(holder, controller, BarBoosters);
        Boosters.Account = account;
        Boosters.Sounds = sounds;
        Boosters._transformWindowContainer = root;
        foreach (var item in Boosters._boosterButtons)
        {
            if (item.Background is { } background)
            {
                background.Texture = art.Rounded;
            }
            item.usualColor = ButtonColor;
            if (item.SceneObject.FindChild("Name")?.GetComponent<Text>() is { } caption)
            {
                caption.Color = Ink;
                caption.FontSize = 40;
            }
            if (item.AmountLabel is { } amount)
            {
                amount.Color = Ink;
            }
            item.deactivatedColor = Ink;
        }
        holder.SetActive(true);
    }

    private void BuildMinimap(SceneObject root, StitchView view, ScreenArt art)
    {
        var frame = root.AddChild("Minimap");
        frame.Rect.Place(new Vector2(1, 1), new Vector2(300, 300), new Vector2(-24, -TopBarHeight - 24), new Vector2(1, 1));
        var pictures = frame.AddChild("Pictures");
        pictures.Rect.Place(new Vector2(0.5f), new Vector2(280, 280), Vector2.Zero, new Vector2(0.5f));
        var back = pictures.AddComponent<Image>();
        back.Color = new Color32(255, 255, 255, 230);
        back.RaycastTarget = false;
        var picture = pictures.AddChild("Picture");
        picture.Rect.Stretch(6, 6, 6, 6);
        var image = picture.AddComponent<Image>();

        // The pattern's picture faded, the stitches so far over it in their own colours.
        image.Color = new Color32(255, 255, 255, 120);
        var stitches = picture.AddChild("Stitches");
        stitches.Rect.Stretch();
        var stitchesImage = stitches.AddComponent<Image>();
        stitchesImage.RaycastTarget = false;
        Layers.Progress.TargetRawImage = stitchesImage;
        var marker = pictures.AddChild("Marker");
        marker.Rect.Place(new Vector2(0.5f), new Vector2(50, 50), Vector2.Zero, new Vector2(0.5f));
        var markerImage = marker.AddComponent<Image>();
        markerImage.Texture = art.Rounded;
        markerImage.Color = new Color32(70, 140, 230, 110);
        markerImage.RaycastTarget = false;
        pictures.SetActive(false);

        var minimap = frame.AddComponent<MinimapView>();
        minimap.Board = Zoom;
        minimap.Pictures = pictures;
        minimap._transformScreen = marker;
        minimap.Picture = picture;
        minimap._baseSize = new Vector2(280, 280);
        view.Minimap = minimap;
        view.miniMap = image;
    }

    private void BuildInfoField(SceneObject root) => InfoField = CreateInfoField(root);

    /// <summary>A hidden info field (a short text over the middle) under <paramref name="parent"/>.</summary>
    internal static InfoFieldView CreateInfoField(SceneObject parent)
    {
        var field = parent.AddChild("InfoField");
        field.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 110), Vector2.Zero, new Vector2(0.5f));
        var background = field.AddComponent<Image>();
        background.Color = new Color32(40, 36, 34, 220);
        background.RaycastTarget = false;
        var text = Label(field, "Text", "", 40, Colors.White);
        text.RaycastTarget = false;
        var info = field.AddComponent<InfoFieldView>();
        info.Label = text;
        field.SetActive(false);
        return info;
    }

    /// <summary>
    /// The completion window ("Congrats"), hidden, under <paramref name="parent"/>; with share
    /// services it has the share buttons too.
    /// </summary>
    public static Congratulations BuildCompletionWindow(SceneObject parent, IStitchAccount account, Func<GeneralConfig>? generalConfig, ScreenArt art, ShareServices? share = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(art);
        var window = parent.AddChild("Congrats");
        window.Rect.Stretch();
        window.AddComponent<Image>().Color = new Color32(30, 26, 24, 170);
        var panel = window.AddChild("Panel");
        panel.Rect.Place(new Vector2(0.5f), new Vector2(900, 1340), Vector2.Zero, new Vector2(0.5f));
        ThemedColor.Paint(panel.AddComponent<Image>(), PanelColor);
        var title = Label(panel, "Title", "Completed!", 72, Ink);
        title.SceneObject.Rect.Place(new Vector2(0.5f, 1), new Vector2(800, 120), new Vector2(0, -30), new Vector2(0.5f, 1));

        // The replay is fitted into the origin square; the picture keeps the pattern's aspect.
        var origin = panel.AddChild("Origin");
        origin.Rect.Place(new Vector2(0.5f, 1), new Vector2(700, 700), new Vector2(0, -170), new Vector2(0.5f, 1));
        var frame = origin.AddComponent<Image>();
        frame.Color = new Color32(234, 226, 214, 255);
        frame.RaycastTarget = false;
        var picture = origin.AddChild("History");
        picture.Rect.Stretch();
        var pictureImage = picture.AddComponent<Image>();
        pictureImage.RaycastTarget = false;

        var award = panel.AddChild("Award");
        award.Rect.Place(new Vector2(0.5f, 1), new Vector2(300, 100), new Vector2(-190, -900), new Vector2(0.5f, 1));
        var awardImage = award.AddComponent<Image>();
        awardImage.Texture = art.Rounded;
        awardImage.Color = new Color32(242, 178, 51, 255);
        awardImage.RaycastTarget = false;
        Label(award, "Text", "", 52, Ink);

        var coins = panel.AddChild("Coins");
        coins.Rect.Place(new Vector2(0.5f, 1), new Vector2(380, 100), new Vector2(170, -900), new Vector2(0.5f, 1));
        var coinsCaption = Label(coins, "Caption", "Coins", 44, Ink);
        coinsCaption.SceneObject.Rect.Stretch(right: 190);
        var coinsValue = Label(coins, "Value", "", 52, Ink);
        coinsValue.SceneObject.Rect.Stretch(left: 190);

        var hashtag = Label(panel, "Hashtag", "", 40, Ink);
        hashtag.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(800, 70), new Vector2(0, 180), new Vector2(0.5f, 0));
        // Skip lies on the picture's corner while the replay plays; Continue leads back to the lobby.
        var skip = TextButton(origin, "Skip", "Skip", art, new Vector2(1, 0), new Vector2(170, 80), new Vector2(-16, 16), new Vector2(1, 0));
        skip.GetComponentInChildren<Text>()!.FontSize = 34;
        var close = TextButton(panel, "Close", "Continue", art, new Vector2(0.5f, 0), new Vector2(420, 120), new Vector2(0, 50), new Vector2(0.5f, 0));

        var replay = window.AddComponent<HistoryAnimation>();
        replay._transformOrigin = origin;
        replay._imgHistory = pictureImage;
        replay._objPatternAward = award;
        replay.CoinsLabel = coinsValue;
        replay.CoinsRow = coins;
        replay.Account = account;
        award.SetActive(false);

        var congratulations = window.AddComponent<Congratulations>();
        congratulations.Replay = replay;
        congratulations.SkipButton = skip;
        congratulations.HashtagLabel = hashtag;
        congratulations.Account = account;
        if (generalConfig is not null)
        {
            congratulations.GeneralConfig = generalConfig;
        }

        skip.GetComponent<Button>()!.Clicked += congratulations.Skip;
        close.GetComponent<Button>()!.Clicked += congratulations.Close;
        if (share is not null)
        {
            ShareView.Build(window, panel, origin, replay, art, share, CreateInfoField(window), congratulations.GeneralConfig, account.Refresh);
        }

        window.SetActive(false);
        return congratulations;
    }

    private static SceneObject Panel(SceneObject main, string name)
    {
        var panel = main.AddChild(name);
        panel.Rect.AnchorMin = Vector2.Zero;
        panel.Rect.AnchorMax = new Vector2(1, 0);
        panel.Rect.Pivot = new Vector2(0.5f, 0);
        panel.Rect.SizeDelta = new Vector2(0, 300);
        ThemedColor.Paint(panel.AddComponent<Image>(), PanelColor);
        var entries = panel.AddChild("Entries");
        entries.Rect.Stretch();
        return panel;
    }

    /// <summary>A palette entry: shadow ring, disc, number, shield and done mark, all scaling with the entry.</summary>
    private static PaletteColor Entry(SceneObject parent, ScreenArt art, string? caption)
    {
        var obj = parent.AddChild("Entry");
        obj.Rect.Place(new Vector2(0.5f), new Vector2(128, 128), Vector2.Zero, new Vector2(0.5f));
        var hit = obj.AddComponent<Image>();
        hit.Color = Colors.Clear;
        var button = obj.AddComponent<Button>();
        button.NormalColor = Colors.White;
        button.PressedColor = Colors.White;

        var shadow = Child(obj, "Shadow", 0f, art.Circle);
        var background = Child(obj, "Background", 0f, art.Circle);
        var number = Child(obj, "Number", 0.19f, null);
        var shield = obj.AddChild("Shield");
        shield.Rect.AnchorMin = new Vector2(0.64f, 0.64f);
        shield.Rect.AnchorMax = new Vector2(1.04f, 1.04f);
        shield.Rect.SizeDelta = Vector2.Zero;
        var shieldImage = shield.AddComponent<Image>();
        shieldImage.Texture = art.Circle;
        shieldImage.Color = new Color32(70, 140, 230, 255);
        shieldImage.RaycastTarget = false;
        var done = obj.AddChild("Done");
        done.Rect.Stretch();
        var mark = done.AddComponent<Text>();
        mark.Content = "\u2713";
        mark.FontSize = 72;
        mark.RaycastTarget = false;
        done.SetActive(false);

        var entry = obj.AddComponent<PaletteColor>();
        entry.Shadow = shadow;
        entry.Background = background;
        entry.NumberImage = number;
        entry.Shield = shield;
        entry.DoneMark = done;
        entry.Button = button;
        entry.Animator = obj.AddComponent<Animator>();
        number.PreserveAspect = true;
        if (caption is not null)
        {
            background.Color = ButtonColor;
            shadow.Color = new Color32(150, 140, 130, 110);
            number.SceneObject.SetActive(false);
            var text = Label(obj, "Caption", caption, 30, Ink);
            text.RaycastTarget = false;
            entry.ColorId = -1;
        }

        shield.SetActive(false);
        return entry;
    }

    private static Image Child(SceneObject parent, string name, float inset, TextureBase? texture)
    {
        var obj = parent.AddChild(name);
        obj.Rect.AnchorMin = new Vector2(inset);
        obj.Rect.AnchorMax = new Vector2(1 - inset);
        obj.Rect.SizeDelta = Vector2.Zero;
        obj.Rect.AnchoredPosition = Vector2.Zero;
        var image = obj.AddComponent<Image>();
        image.Texture = texture;
        image.RaycastTarget = false;
        return image;
    }

    internal static Text Label(SceneObject parent, string name, string content, float size, ThemeColor color) =>
        Widgets.Label(parent, name, content, size, color);

    internal static SceneObject TextButton(SceneObject parent, string name, string caption, ScreenArt? art, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        _ = art;
        var obj = Widgets.Button(parent, name, caption, ButtonColor, Ink, 38).SceneObject;
        obj.Rect.Place(anchor, size, position, pivot);
        return obj;
    }
}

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
using Vostrel.Stitch.Sharing;
using Vostrel.Stitch.UI;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// The stitching screen's scene: the top bar (back, progress bar, mistakes counter; tip, whole view,
/// minimap and settings as icon buttons beside the boosters with their stock), the board in its
/// viewport, the palette panel, the minimap and the completion window with the replay. Canvas units of the portrait reference layout (1080 wide); wide windows
/// grow wider.
/// </summary>
public sealed partial class StitchScreen
{
    public const float TopBarHeight = 300f;

    /// <summary>The boosters on the bar, in order; tips are spent by the tip button.</summary>
    public static readonly IReadOnlyList<BoosterType> BarBoosters = [BoosterType.ColorProtection, BoosterType.Cleaners, BoosterType.Bombs];

    private static readonly ThemeColor Backdrop = ColorRole.Background;
    private static readonly ThemeColor PanelColor = ColorRole.Surface;
    private static readonly ThemeColor Ink = ColorRole.Text;
    private static readonly ThemeColor ButtonColor = ColorRole.SurfaceSunken;
    private static readonly ThemeColor MistakeColor = ColorRole.Danger;
    private static readonly ThemeColor TrackColor = ColorRole.Track;

    // Dark in every style: the selection's outer ring shows on light swatches, white counts and
    // captions read on the pill whatever lies around it.
    private static readonly Color32 RingColor = new(40, 36, 34, 255);
    private static readonly ThemeColor CountColor = new(50, 44, 42, 225);
    private static readonly ThemeColor GlowColor = ThemeColor.Of(ColorRole.Warning, 190);

    /// <summary>A stock badge with stock left, and one offering more.</summary>
    internal static readonly ThemeColor BadgeColor = ColorRole.Primary;

    internal static readonly ThemeColor SuccessColor = ColorRole.Success;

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
        screen.BuildTopBar(root, view, controller, art, boosterAccount ?? account as IBoosterAccount ?? new OfflineAccount(), sounds);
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

    private static SceneObject Panel(SceneObject main, string name)
    {
        var panel = main.AddChild(name);
        panel.Rect.AnchorMin = Vector2.Zero;
        panel.Rect.AnchorMax = new Vector2(1, 0);
        panel.Rect.Pivot = new Vector2(0.5f, 0);
        panel.Rect.SizeDelta = new Vector2(0, 300);
        ThemedColor.Paint(panel.AddComponent<Image>(), PanelColor);
        panel.AddComponent<CachedLayer>();
        var entries = panel.AddChild("Entries");
        entries.Rect.Stretch();
        return panel;
    }

    /// <summary>
    /// A palette entry: selection rings, disc, number, count badge, shield, done tick and hover
    /// preview, all scaling with the entry; with a caption, the eraser's icon instead of a number.
    /// </summary>
    private static PaletteColor Entry(SceneObject parent, ScreenArt art, string? caption)
    {
        var obj = parent.AddChild("Entry");
        obj.Rect.Place(new Vector2(0.5f), new Vector2(128, 128), Vector2.Zero, new Vector2(0.5f));
        var hit = obj.AddComponent<Image>();
        hit.Color = Colors.Clear;
        var button = obj.AddComponent<Button>();
        button.NormalColor = Colors.White;
        button.PressedColor = Colors.White;

        var shadow = Disc(Child(obj, "Shadow", 0f, null));
        shadow.Color = RingColor;
        var ring = Disc(Child(obj, "Ring", 0f, null));
        ring.Color = Colors.White;
        // A faint rim keeps a light swatch apart from the light panel behind it.
        Disc(Child(obj, "Rim", -0.035f, null)).Color = new Color32(0, 0, 0, 46);
        var background = Disc(Child(obj, "Background", 0f, null));
        var number = Child(obj, "Number", 0.19f, null);
        var shield = obj.AddChild("Shield");
        shield.Rect.AnchorMin = new Vector2(0.64f, 0.64f);
        shield.Rect.AnchorMax = new Vector2(1.04f, 1.04f);
        shield.Rect.SizeDelta = Vector2.Zero;
        var shieldImage = shield.AddComponent<Image>();
        shieldImage.Texture = art.Icon("shield");
        shieldImage.Color = new Color32(70, 140, 230, 255);
        shieldImage.RaycastTarget = false;
        var done = obj.AddChild("Done");
        done.Rect.Stretch();
        Child(done, "Tick", 0.22f, art.Icon("tick"));
        done.SetActive(false);

        // The cells still to stitch, on a dark pill under the disc that reads on any colour.
        var count = obj.AddChild("Count");
        count.Rect.AnchorMin = new Vector2(0.04f, -0.14f);
        count.Rect.AnchorMax = new Vector2(0.96f, 0.24f);
        count.Rect.SizeDelta = Vector2.Zero;
        var countImage = count.AddComponent<Image>();
        countImage.Texture = art.Rounded;
        countImage.Color = CountColor;
        countImage.RaycastTarget = false;
        var countText = Label(count, "Text", "", 24, Colors.White);
        countText.AutoShrink = true;
        count.SetActive(false);

        var entry = obj.AddComponent<PaletteColor>();
        entry.Shadow = shadow;
        entry.Ring = ring;
        entry.Background = background;
        entry.NumberImage = number;
        entry.Shield = shield;
        entry.DoneMark = done;
        entry.CountBadge = count;
        entry.CountLabel = countText;
        entry.Button = button;
        entry.Animator = obj.AddComponent<Animator>();
        number.PreserveAspect = true;
        if (caption is not null)
        {
            ThemedColor.Paint(background, ButtonColor);
            number.SceneObject.SetActive(false);
            ThemedColor.Paint(Child(obj, "Caption", 0.2f, art.Icon("eraser")), Ink);
            entry.ColorId = -1;
        }
        else
        {
            BuildPreview(obj, entry);
        }

        shield.SetActive(false);
        return entry;
    }

    // A disc twice the entry's size above it, in a dark rim: near-identical colours of a large
    // palette are told apart by their numbers there.
    private static void BuildPreview(SceneObject obj, PaletteColor entry)
    {
        var preview = obj.AddChild("Preview");
        preview.Rect.AnchorMin = new Vector2(-0.5f, 1.1f);
        preview.Rect.AnchorMax = new Vector2(1.5f, 3.1f);
        preview.Rect.SizeDelta = Vector2.Zero;
        var rim = preview.AddComponent<Image>();
        Disc(rim);
        rim.Color = RingColor;
        rim.RaycastTarget = false;
        entry.PreviewDisc = Disc(Child(preview, "Disc", 0.05f, null));
        entry.PreviewNumber = Child(preview, "Number", 0.24f, null);
        entry.PreviewNumber.PreserveAspect = true;
        entry.Preview = preview;
        preview.SetActive(false);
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

using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Engine.Rendering;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Screen.Boosters;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

// The top bar: back, progress and mistakes on the first row; the board's tools and the boosters
// as icon buttons on the second.
public sealed partial class StitchScreen
{
    /// <summary>Side of a round icon button of the top bar, in canvas units.</summary>
    public const float IconButtonSize = 120f;

    private const float RowGap = 18f;
    private const float GroupGap = 56f;
    private const float ButtonRowTop = -156f;

    /// <summary>The icon of each booster of the bar, and its caption.</summary>
    public static (string Icon, string Caption) BoosterLook(BoosterType type) => type switch
    {
        BoosterType.ColorProtection => ("shield", "Shield"),
        BoosterType.Cleaners => ("cleaner", "Cleaner"),
        BoosterType.Bombs => ("bomb", "Bomb"),
        _ => ("tip", "Tip"),
    };

    private void BuildTopBar(SceneObject root, StitchView view, StitchController controller, ScreenArt art, IBoosterAccount boosterAccount, IFxPlayer? sounds)
    {
        var bar = root.AddChild("TopBar");
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = Vector2.One;
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Rect.SizeDelta = new Vector2(0, TopBarHeight);
        bar.Rect.AnchoredPosition = Vector2.Zero;
        ThemedColor.Paint(bar.AddComponent<Image>(), PanelColor);

        // Still while the board pans and zooms under it: drawn from a copy until something on it changes.
        bar.AddComponent<CachedLayer>();

        var back = IconButton(bar, "Back", "back", art, new Vector2(0, 1), new Vector2(24, -20), new Vector2(0, 1));
        // Beside, not under: the row of tools lies under the back button.
        Hint(back, "Back", art, beside: true);
        back.GetComponent<Button>()!.Clicked += view.OnExit;

        BuildProgress(bar, view, art);
        BuildMistakes(bar, view, art);

        // Tools on the left of the second row, boosters on the right; the row stays centred.
        var row = bar.AddChild("Buttons");
        row.Rect.AnchorMin = new Vector2(0, 1);
        row.Rect.AnchorMax = Vector2.One;
        row.Rect.Pivot = new Vector2(0.5f, 1);
        row.Rect.SizeDelta = new Vector2(0, IconButtonSize);
        row.Rect.AnchoredPosition = new Vector2(0, ButtonRowTop);

        // The player's options (hold to draw, restricted, easy mode) live in the settings window.
        string[] names = ["Tip", "Zoom", "Map", "Settings"];
        string[] icons = ["tip", "whole", "map", "settings"];
        string[] hints = ["Tip", "Whole view", "Map", "Settings"];
        int slots = names.Length + BarBoosters.Count;
        float total = (slots * IconButtonSize) + ((slots - 2) * RowGap) + GroupGap;
        float x = (-total / 2) + (IconButtonSize / 2);
        var buttons = new SceneObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            buttons[i] = IconButton(row, names[i], icons[i], art, new Vector2(0.5f), new Vector2(x, 0), new Vector2(0.5f));
            Hint(buttons[i], hints[i], art);
            x += IconButtonSize + RowGap;
        }

        buttons[0].GetComponent<Button>()!.Clicked += view.MoveToTips;
        StockBadge.Add(buttons[0], () => view.Account.Tips);
        buttons[1].GetComponent<Button>()!.Clicked += () => Zoom.ZoomFullscreen();
        view.ZoomButtonIcon = buttons[1].FindChild("Icon")!.GetComponent<Image>();
        view.WholeIcon = art.Icon("whole");
        view.ZoomInIcon = art.Icon("zoom");
        buttons[2].GetComponent<Button>()!.Clicked += view.ToggleMinimap;
        buttons[3].GetComponent<Button>()!.Clicked += () => OpenSettings?.Invoke();

        BuildBoosters(bar, root, controller, art, boosterAccount, sounds, x - RowGap + GroupGap - (IconButtonSize / 2));
    }

    private static void BuildProgress(SceneObject bar, StitchView view, ScreenArt art)
    {
        var progress = bar.AddChild("ProgressBox");
        progress.Rect.Place(new Vector2(0.5f, 1), new Vector2(440, 110), new Vector2(0, -20), new Vector2(0.5f, 1));
        var label = Label(progress, "Progress", "Progress 0 %", 38, Ink);
        label.SceneObject.Rect.Stretch(bottom: 44);
        view.ProgressText = label;

        var track = progress.AddChild("Track");
        track.Rect.Place(new Vector2(0.5f, 0), new Vector2(420, 30), new Vector2(0, 6), new Vector2(0.5f, 0));
        var trackImage = track.AddComponent<Image>();
        trackImage.Texture = art.Rounded;
        ThemedColor.Paint(trackImage, TrackColor);
        trackImage.RaycastTarget = false;
        var fill = track.AddChild("Fill");
        fill.Rect.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = new Vector2(0, 1);
        fill.Rect.SizeDelta = Vector2.Zero;
        fill.Rect.AnchoredPosition = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        fillImage.Texture = art.Rounded;
        ThemedColor.Paint(fillImage, SuccessColor);
        fillImage.RaycastTarget = false;
        view.ProgressFill = fill;
    }

    private static void BuildMistakes(SceneObject bar, StitchView view, ScreenArt art)
    {
        // A red pill with the mark of a wrong stitch and the count; a press moves to the newest mistake.
        var mistakes = bar.AddChild("Mistakes");
        mistakes.Rect.Place(new Vector2(1, 1), new Vector2(290, 96), new Vector2(-24, -27), new Vector2(1, 1));
        var background = mistakes.AddComponent<Image>();
        background.Texture = art.Rounded;
        ThemedColor.Paint(background, MistakeColor);
        mistakes.AddComponent<Button>().TargetGraphic = background;
        var icon = Icon(mistakes, "mistake", art, Colors.White);
        icon.SceneObject.Rect.Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(18, 0), new Vector2(0, 0.5f));
        var text = Label(mistakes, "Text", "Mistakes: 0", 32, Colors.White);
        text.SceneObject.Rect.Stretch(left: 84, right: 12);
        mistakes.GetComponent<Button>()!.Clicked += view.MoveToLastMistake;
        view.MistakesCounter = mistakes;
        view.MistakesText = text;
        mistakes.SetActive(false);
    }

    /// <summary>The boosters as icon buttons with their stock on a badge, starting at <paramref name="left"/> of the row's centre.</summary>
    private void BuildBoosters(SceneObject bar, SceneObject root, StitchController controller, ScreenArt art, IBoosterAccount account, IFxPlayer? sounds, float left)
    {
        var holder = bar.AddChild("BoosterBar");
        float width = (BarBoosters.Count * IconButtonSize) + ((BarBoosters.Count - 1) * RowGap);
        holder.Rect.Place(new Vector2(0.5f, 1), new Vector2(width, IconButtonSize), new Vector2(left + (width / 2), ButtonRowTop), new Vector2(0.5f, 1));

        // Built inactive so that the bar's rules start with this account once it is shown.
        holder.SetActive(false);
        Boosters = BoosterController.Build(holder, controller, BarBoosters);
        Boosters.Account = account;
        Boosters.Sounds = sounds;
        Boosters._transformWindowContainer = root;
        var cursor = ArmedLook.BuildCursor(root, art.Icon("bomb"));
        for (int i = 0; i < Boosters._boosterButtons.Count; i++)
        {
            var item = Boosters._boosterButtons[i];
            var obj = item.SceneObject;
            obj.Rect.Place(new Vector2(0, 0.5f), new Vector2(IconButtonSize), new Vector2(i * (IconButtonSize + RowGap), 0), new Vector2(0, 0.5f));

            var glow = obj.AddChild("Glow");
            glow.Rect.Stretch(-22, -22, -22, -22);
            var glowImage = glow.AddComponent<Image>();
            Disc(glowImage);
            ThemedColor.Paint(glowImage, GlowColor);
            glowImage.RaycastTarget = false;
            glow.SetAsFirstSibling();
            glow.SetActive(false);

            // The stock shows on the badge; the disc keeps its colour, so the item leaves it alone.
            ThemedColor.Paint(Disc(item.Background!), ButtonColor);
            item.Background = null;
            obj.FindChild("Name")?.SetActive(false);
            var icon = Icon(obj, "Icon", BoosterLook(item.boosterType).Icon, art, Ink);
            icon.SceneObject.Rect.Stretch(26, 26, 26, 26);
            // The armed bomb shows by its glow (ArmedLook); the item still tints its hidden caption.
            Badge(obj, item.AmountLabel!, out var badge);
            item.Badge = badge;
            item.BadgeColor = BadgeColor;
            item.BadgeEmptyColor = SuccessColor;

            Hint(obj, BoosterLook(item.boosterType).Caption, art);
            var look = obj.AddComponent<ArmedLook>();
            look.Controller = controller;
            look.Type = item.boosterType;
            look.Glow = glow;
            look.Icon = icon;
            if (item.boosterType == BoosterType.Bombs)
            {
                look.Cursor = cursor;
                look.Board = Viewport;
            }
        }

        holder.SetActive(true);
    }

    /// <summary>A round button with an icon in the text colour.</summary>
    internal static SceneObject IconButton(SceneObject parent, string name, string icon, ScreenArt art, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        var obj = parent.AddChild(name);
        obj.Rect.Place(anchor, new Vector2(IconButtonSize), position, pivot);
        var image = obj.AddComponent<Image>();
        ThemedColor.Paint(image, ButtonColor);
        Disc(image);
        obj.AddComponent<Button>().TargetGraphic = image;
        Icon(obj, icon, art, Ink).SceneObject.Rect.Stretch(26, 26, 26, 26);
        return obj;
    }

    /// <summary>Makes <paramref name="image"/> a smooth disc at any size (its own colour).</summary>
    internal static Image Disc(Image image) => Widgets.Round(image, Radius.Full);

    /// <summary>A caption under (or <paramref name="beside"/>) <paramref name="button"/> while the pointer is over it.</summary>
    internal static void Hint(SceneObject button, string caption, ScreenArt art, bool beside = false)
    {
        var hint = button.AddChild("Hint");
        if (beside)
        {
            hint.Rect.Place(new Vector2(1, 0.5f), new Vector2(200, 56), new Vector2(10, 0), new Vector2(0, 0.5f));
        }
        else
        {
            hint.Rect.Place(new Vector2(0.5f, 0), new Vector2(240, 56), new Vector2(0, -10), new Vector2(0.5f, 1));
        }

        var back = hint.AddComponent<Image>();
        back.Texture = art.Rounded;
        back.Color = CountColor;
        back.RaycastTarget = false;
        Label(hint, "Text", caption, 30, Colors.White);
        hint.SetActive(false);
        button.AddComponent<HoverHint>().Hint = hint;
    }

    /// <summary>An icon child named "Icon", tinted <paramref name="tint"/>.</summary>
    internal static Image Icon(SceneObject parent, string icon, ScreenArt art, ThemeColor tint) => Icon(parent, "Icon", icon, art, tint);

    private static Image Icon(SceneObject parent, string name, string icon, ScreenArt art, ThemeColor tint)
    {
        var obj = parent.AddChild(name);
        obj.Rect.Stretch();
        var image = obj.AddComponent<Image>();
        image.Texture = art.Icon(icon);
        ThemedColor.Paint(image, tint);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A round badge at the top right corner of <paramref name="button"/>, with <paramref name="label"/> (a child of the button) laid over it.</summary>
    internal static void Badge(SceneObject button, Text label, out Image badge)
    {
        var obj = button.AddChild("Badge");
        PlaceOnBadge(obj.Rect);
        badge = obj.AddComponent<Image>();
        Disc(badge);
        badge.Color = BadgeColor;
        badge.RaycastTarget = false;
        PlaceOnBadge(label.SceneObject.Rect);
        label.SceneObject.SetAsLastSibling();
        label.Color = Colors.White;
        label.FontSize = 34;
        label.AutoShrink = true;
        label.RaycastTarget = false;
    }

    private static void PlaceOnBadge(RectTransform rect)
    {
        rect.AnchorMin = new Vector2(0.62f, 0.62f);
        rect.AnchorMax = new Vector2(1.08f, 1.08f);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }
}

/*
 * Builds the settings window as a tree of scene objects and wires its controls to the delegates
 * and services handed in. RegisterTemplate stores a factory that holds the services, and Open only
 * queues the pop-up by type and key, so the registration has to come first. BuildWindow hangs a
 * SettingsView on the dialog's root, then fills the body: sound and music, three stitching
 * options, style chips if a style can be set, and four link buttons. The rows are placed by fixed
 * distances from the body's top and the links from its bottom, so a changed height or gap must be
 * checked against the rows below it. Colours are given as roles, not fixed values.
 */
using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>What the settings window works with.</summary>
public sealed class SettingsServices
{
    public required IBoardModes Modes { get; init; }

    /// <summary>Easy mode: read, and set (kept by its owner).</summary>
    public required Func<bool> EasyMode { get; init; }

    public required Action<bool> SetEasyMode { get; init; }

    /// <summary>
    /// A getter rather than a value, so the view can ask anew; both the getter and its result may
    /// be null.
    /// </summary>
    public Func<GeneralConfig?>? Config { get; init; }

    public Func<IRemoteConfigSource?>? RemoteConfig { get; init; }

    /// <summary>The log upload and the opener of links and mails.</summary>
    public SupportMail? Mail { get; init; }

    /// <summary>
    /// Null leaves the view's own PlayerId in place.
    /// </summary>
    public Func<string>? PlayerId { get; init; }

    /// <summary>Opens the support window; without it support goes by mail.</summary>
    public Action? OpenSupport { get; init; }

    /// <summary>Where short notices of the options go; none drops them.</summary>
    public Backend.IInfoField? InfoField { get; init; }

    /// <summary>Obtains the player's invite link and hands it on.</summary>
    public Action<Action<string>>? CreateInviteLink { get; init; }

    /// <summary>Hands a ready invite link on (title, subject, text).</summary>
    public Action<string, string, string>? Share { get; init; }

    /// <summary>The style in use (none for the default).</summary>
    public Func<string?>? CurrentStyle { get; init; }

    /// <summary>Sets the style and calls back once it is on view; without it the window offers no styles.</summary>
    public Action<string?, Action?>? SetStyle { get; init; }

    /// <summary>The controls' icons by name; none leaves the options without icons.</summary>
    public Func<string, TextureBase?>? Icons { get; init; }
}

/// <summary>The settings window's template "Settings".</summary>
public static class SettingsLayout
{
    /// <summary>
    /// Taken from the enum member's name, so renaming the member renames the template too;
    /// WindowKey is a separate literal and would not follow.
    /// </summary>
    public const string WindowTemplate = nameof(PopUpType.Settings);
    public const string WindowKey = "Settings";

    // Room an icon takes at the left end of its button, canvas units.
    private const float IconSide = 58;
    private const float IconInset = 26;
    /// <summary>
    /// 58 + 2 * 26 = 110 units. Switch and option texts start here even when no icon was found, so
    /// the labels stay in line.
    /// </summary>
    private const float IconRoom = IconSide + (2 * IconInset);

    // The switch rows: sound, music and the stitching options, one under another.
    private const float RowHeight = 100;
    private const float RowGap = 15;
    /// <summary>
    /// The option rows start at 300, 415 and 530, and the last ends at 630, just above the style
    /// caption at 658.
    /// </summary>
    private const float OptionsTop = 300;

    public static void RegisterTemplate(SettingsServices services) =>
        Templates.Register(WindowTemplate, () => BuildWindow(services));

    /// <summary>Queues the settings window.</summary>
    public static void Open() => PopUpManager.ShowAlert(PopUpType.Settings, WindowKey, false, " ", 0);

    public static SceneObject BuildWindow(SettingsServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var dialog = Dialog.Build(WindowTemplate, "Settings", new Vector2(920, 1400), buttons: false);
        var root = dialog.Root;
        var view = root.AddComponent<SettingsView>();
        view.generalGameConfig = services.Config;
        view.RemoteConfig = services.RemoteConfig;
        // Mail and PlayerId fall back to what the view already holds; the other delegates are
        // assigned as they are, null included.
        view.Mail = services.Mail ?? view.Mail;
        view.PlayerId = services.PlayerId ?? view.PlayerId;
        view.CreateInviteLink = services.CreateInviteLink;
        view.Share = services.Share;
        view.OpenSupport = services.OpenSupport;
        view.closeButtons.Add(Dialog.AddClose(dialog, cross: services.Icons?.Invoke("close")));

        var body = dialog.Body;
        var switches = body.AddComponent<SoundMusicBtn>();
        // The animator is written straight into the component through out, which works only while
        // soundBtn and musicBtn are fields. The rows start at 0 and 115.
        switches.soundToggle = Switch(body, "Sound", "Sound", 0, out switches.soundBtn);
        switches.musicToggle = Switch(body, "Music", "Music", RowHeight + RowGap, out switches.musicBtn);

        Caption(body, "OptionsTitle", "Stitching", 232);
        // Option returns the row's object, and the behaviour is added to that same object; the
        // switch's look comes back separately so that the behaviour can hold it.
        var hold = Option(body, "Hold", "Hold to draw", OptionsTop, out var holdLook).AddComponent<HoldToDrawBTN>();
        hold.Modes = services.Modes;
        hold.Look = holdLook;
        hold.Animator = hold.SceneObject.AddComponent<Animator>();
        var restricted = Option(body, "Restricted", "Restricted False", OptionsTop + RowHeight + RowGap, out var restrictedLook).AddComponent<RestrictedModeBTN>();
        restricted.Modes = services.Modes;
        restricted.Label = restricted.SceneObject.GetComponentInChildren<Text>();
        restricted.Look = restrictedLook;
        restricted.InfoField = services.InfoField ?? Backend.NullInfoField.Instance;
        var easy = Option(body, "Easy", "Easy mode", OptionsTop + (2 * (RowHeight + RowGap)), out var easyLook).AddComponent<EasyModeBtn>();
        easy.IsOn = services.EasyMode;
        easy.Set = services.SetEasyMode;
        easy.Look = easyLook;
        easy.Animator = easy.SceneObject.AddComponent<Animator>();
        AddIcons(services.Icons, ColorRole.OnPrimary, (switches.soundToggle.SceneObject, "sound"), (switches.musicToggle.SceneObject, "music"),
            (hold.SceneObject, "hold"), (restricted.SceneObject, "restricted"), (easy.SceneObject, "easy"));

        // Without a setter the caption and chips are left out. The links do not move, as they hang
        // from the bottom edge.
        if (services.SetStyle is { } setStyle)
        {
            Caption(body, "StyleTitle", "Style", 658);
            // The caption ends at 718, so the chips start 4 units below it. A missing CurrentStyle
            // reads as null, the default style.
            StyleChips(body, services.CurrentStyle ?? (static () => null), setStyle, services.Icons, 722);
        }

        (string Name, string Label, string Icon, Action Click)[] links =
        [
            ("Help", "Help", "help", view.Help),
            ("FanPage", "Fan page", "fanpage", view.OpenFanPage),
            ("Support", "Support", "support", view.SendToSupport),
            ("Invite", "Invite", "invite", view.Invite),
        ];
        for (var i = 0; i < links.Length; i++)
        {
            var (name, label, icon, click) = links[i];
            var button = Widgets.Button(body, name, label, ButtonKind.Secondary, click);
            var column = i % 2 == 0 ? -205f : 205f;
            // Two columns, filled from the upper row: links 0 and 1 get row 1 (140 units up),
            // links 2 and 3 get row 0. A fifth link would get row -1 and fall below the body's
            // edge.
            var row = 1 - (i / 2);
            // Centres 410 apart with a width of 390, and rows 140 apart with a height of 120,
            // leave gaps of 20 both ways.
            Ui.Place(button.SceneObject, new Vector2(0.5f, 0), new Vector2(390, 120), new Vector2(column, row * 140), new Vector2(0.5f, 0));
            button.SceneObject.AddComponent<PlaySound>().clickSound = Core.Audio.SoundsTypes.Click_1;
            AddIcons(services.Icons, ButtonLook.Of(ButtonKind.Secondary).Label, (button.SceneObject, icon));
        }
        return root;
    }

    /// <summary>One chip per style; the one in use is filled with the primary colour.</summary>
    private static void StyleChips(SceneObject body, Func<string?> current, Action<string?, Action?> setStyle, Func<string, TextureBase?>? icons, float top)
    {
        var row = body.AddChild("Styles");
        Ui.TopStrip(row, top, 110, 0, 0);
        var styles = ThemeStyle.All;
        var chips = new List<(ThemeStyle Style, Button Button)>();
        // Asks for the current style on each run instead of taking the clicked one, so the chips
        // show what is really in use.
        void Mark()
        {
            var shown = ThemeStyle.Find(current());
            foreach (var (style, chip) in chips)
            {
                // Compares instances, so a chip is marked only when Find returns the very object
                // listed in All.
                var on = ReferenceEquals(style, shown);
                ThemedColor.Paint(chip.GetComponent<Image>()!, on ? ColorRole.Primary : ColorRole.PrimarySoft);
                var ink = on ? ColorRole.OnPrimary : ColorRole.Primary;
                ThemedColor.Paint(chip.SceneObject.GetComponentInChildren<Text>()!, ink);
                // The child is missing when no texture was found for the chip. Its name must match
                // the one AddIcons gives.
                if (chip.SceneObject.FindChild("Icon")?.GetComponent<Image>() is { } icon)
                {
                    ThemedColor.Paint(icon, ink);
                }
            }
        }
        for (var i = 0; i < styles.Count; i++)
        {
            var style = styles[i];
            // The style is declared inside the loop, so each chip keeps its own; capturing i would
            // leave them all with its final value.
            var chip = Widgets.Button(row, "Style" + style.Title, style.Title, ButtonKind.Chip, () => setStyle(style.Name, Mark));
            var width = 390f;
            // Centres the row: two chips sit at -205 and 205, in line with the link columns. Three
            // would span 1210 units, wider than the 920 of the dialog.
            Ui.Place(chip.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(width, 110), new Vector2((i - ((styles.Count - 1) / 2f)) * (width + 20), 0));
            AddIcons(icons, ColorRole.Primary, (chip.SceneObject, style.Name == ThemeStyle.DarkName ? "moon" : "sun"));
            chips.Add((style, chip));
        }
        // Runs after the loop because it paints only the chips already in the list.
        Mark();
    }

    /// <summary>
    /// A caption is 60 tall: the one at 232 ends at 292, 8 units above the first option.
    /// </summary>
    private static void Caption(SceneObject body, string name, string text, float top)
    {
        var caption = Widgets.Label(body, name, text, TypeSize.Label, ColorRole.MutedText, bold: true);
        Ui.TopStrip(caption.SceneObject, top, 60, 0, 0);
    }

    /// <summary>
    /// Builds a row with two labels in the same place, one per state, each in a colour that goes
    /// with that state's background. The toggle receives both, and the caller gets the animator
    /// through out.
    /// </summary>
    private static ToggleButton Switch(SceneObject panel, string name, string label, float top, out Animator animator)
    {
        var button = Widgets.Button(panel, name, "", ColorRole.Primary, ColorRole.OnPrimary, TypeSize.Heading);
        Ui.TopStrip(button.SceneObject, top, RowHeight, 0, 0);
        var toggle = button.SceneObject.AddComponent<ToggleButton>();
        toggle.Back = button.GetComponent<Image>();
        toggle.BackOn = ColorRole.Primary;
        toggle.BackOff = ColorRole.SurfaceSunken;
        var on = Widgets.Label(button.SceneObject, "On", label + ": on", TypeSize.Body, ColorRole.OnPrimary, TextAlignment.MiddleLeft, bold: true);
        var off = Widgets.Label(button.SceneObject, "Off", label + ": off", TypeSize.Body, ColorRole.Text, TextAlignment.MiddleLeft, bold: true);
        on.SceneObject.Rect.Stretch(IconRoom, 0, SwitchLook.Room, 0);
        off.SceneObject.Rect.Stretch(IconRoom, 0, SwitchLook.Room, 0);
        toggle.ImgOn = on.SceneObject;
        toggle.ImgOff = off.SceneObject;
        toggle.Look = SwitchLook.Add(button);
        animator = button.SceneObject.AddComponent<Animator>();
        return toggle;
    }

    // Each icon in the label's colour at the left end of its button.
    private static void AddIcons(Func<string, TextureBase?>? icons, ColorRole tint, params (SceneObject Button, string Icon)[] buttons)
    {
        foreach (var (button, name) in buttons)
        {
            // Covers a missing lookup as well as a name without a texture; either way the button
            // simply gets no icon child.
            if (icons?.Invoke(name) is not { } texture)
            {
                continue;
            }

            var icon = Widgets.Picture(button, "Icon", texture);
            icon.PreserveAspect = true;
            ThemedColor.Paint(icon, tint);
            // Anchor and pivot are both at the left middle, so the icon spans 26 to 84 and leaves
            // 26 units before the text at 110.
            Ui.Place(icon.SceneObject, new Vector2(0, 0.5f), new Vector2(IconSide, IconSide), new Vector2(IconInset, 0), new Vector2(0, 0.5f));
        }
    }

    // A row of the stitching options: its icon, its name from the left and its switch at the right.
    private static SceneObject Option(SceneObject panel, string name, string label, float top, out SwitchLook look)
    {
        var button = Widgets.Button(panel, name, label, ColorRole.SurfaceSunken, ColorRole.Text, TypeSize.Body);
        Ui.TopStrip(button.SceneObject, top, RowHeight, 0, 0);
        // Fetched before the switch is added, so the search meets the button's own label.
        var text = button.SceneObject.GetComponentInChildren<Text>()!;
        text.Alignment = TextAlignment.MiddleLeft;
        text.SceneObject.Rect.Stretch(IconRoom, 0, SwitchLook.Room, 0);
        look = SwitchLook.Add(button);
        return button.SceneObject;
    }
}

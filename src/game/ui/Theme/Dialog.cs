using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>The parts of a window built by <see cref="Dialog.Build"/>.</summary>
/// <param name="Root">The window: a veil over the whole canvas that takes every click.</param>
/// <param name="Panel">The window's card.</param>
/// <param name="Header">The coloured band at the top of the card.</param>
/// <param name="Title">The title on the band.</param>
/// <param name="Body">The room between the band and the button row, inside the card's padding.</param>
/// <param name="Buttons">The row at the foot of the card.</param>
public sealed record DialogParts(SceneObject Root, SceneObject Panel, Image Header, Text Title, SceneObject Body, SceneObject Buttons);

/// <summary>
/// The one look of every window: a veil, a card with round corners, a coloured band with the
/// title in the same type everywhere, the body, and a row of buttons at the foot.
/// </summary>
public static class Dialog
{
    /// <summary>The height of the title band, in canvas units.</summary>
    public const float HeaderHeight = 140;

    /// <summary>The height of the button row and of its buttons.</summary>
    public const float ButtonRowHeight = Spacing.ButtonHeight;

    /// <summary>The width of a button in the row.</summary>
    public const float ButtonWidth = 380;

    /// <summary>The band's colour: the primary colour; windows of the queue colour it by priority.</summary>
    public static readonly ThemeColor HeaderColor = ColorRole.Primary;

    /// <summary>
    /// Builds a window called <paramref name="name"/> with a card of <paramref name="size"/>
    /// canvas units in the middle. Without <paramref name="buttons"/> the body reaches the card's foot.
    /// </summary>
    public static DialogParts Build(string name, string title, Vector2 size, bool buttons = true)
    {
        var root = new SceneObject(name);
        root.Rect.Stretch();
        ThemedColor.Paint(root.AddComponent<Image>(), ColorRole.Scrim);

        var panel = Widgets.Panel(root, "Panel", ColorRole.Surface);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        Widgets.Round(panel.GetComponent<Image>()!, Radius.Large);

        var band = Widgets.Panel(panel, "Top", HeaderColor, false);
        Widgets.TopStrip(band, Spacing.Medium, HeaderHeight, Spacing.Medium, Spacing.Medium);
        var header = Widgets.Round(band.GetComponent<Image>()!, Radius.Medium);
        var titleText = Widgets.Label(band, "Title", title, TypeSize.Title, ColorRole.OnPrimary, bold: true);
        titleText.SceneObject.Rect.Stretch(Spacing.Large, 0, Spacing.Large, 0);

        float foot = buttons ? Spacing.XLarge + ButtonRowHeight + Spacing.Large : Spacing.XLarge;
        var body = panel.AddChild("Body");
        body.Rect.Stretch(Spacing.WindowPadding, foot, Spacing.WindowPadding, Spacing.Medium + HeaderHeight + Spacing.Large);

        var row = panel.AddChild("Buttons");
        Widgets.BottomStrip(row, Spacing.XLarge - Spacing.Small, ButtonRowHeight, Spacing.WindowPadding, Spacing.WindowPadding);
        row.SetActive(buttons);
        return new DialogParts(root, panel, header, titleText, body, row);
    }

    /// <summary>
    /// A button of the row, <paramref name="offset"/> canvas units right of the middle (negative:
    /// left), <see cref="ButtonWidth"/> wide.
    /// </summary>
    public static Button AddButton(DialogParts dialog, string name, string label, ButtonKind kind, float offset = 0, Action? clicked = null)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        var button = Widgets.Button(dialog.Buttons, name, label, kind, clicked);
        button.SceneObject.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonWidth, ButtonRowHeight), new Vector2(offset, 0), new Vector2(0.5f));
        return button;
    }

    /// <summary>A round close button on the right of the band, with the drawn <paramref name="cross"/> (a letter without it).</summary>
    public static Button AddClose(DialogParts dialog, Action? clicked = null, TextureBase? cross = null)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        var band = dialog.Header.SceneObject;
        var close = Widgets.Button(band, "Close", "×", ThemeColor.Of(ColorRole.OnPrimary, 56), ColorRole.OnPrimary, TypeSize.Icon, clicked, radius: Radius.Full);
        close.SceneObject.Rect.Place(new Vector2(1, 0.5f), new Vector2(100, 100), new Vector2(-Spacing.Medium, 0), new Vector2(1, 0.5f));
        dialog.Title.SceneObject.Rect.Stretch(130, 0, 130, 0);
        if (cross is not null)
        {
            // The drawn cross stays crisp at every size.
            var icon = Widgets.Picture(close.SceneObject, "Icon", cross);
            icon.PreserveAspect = true;
            ThemedColor.Paint(icon, ColorRole.OnPrimary);
            icon.SceneObject.Rect.Place(new Vector2(0.5f), new Vector2(48, 48), Vector2.Zero);
            close.SceneObject.GetComponentInChildren<Text>()!.SceneObject.SetActive(false);
        }

        return close;
    }
}

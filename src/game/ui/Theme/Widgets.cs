using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>
/// The builders every screen and window makes its elements with, in the colours of the theme's
/// roles (bound, so a change of style repaints them) and in canvas units of the portrait
/// 1080 x 1920 reference.
/// </summary>
public static class Widgets
{
    /// <summary>The bold face of titles, numbers and button labels; the plain default font when none.</summary>
    public static Font? Bold { get; set; }

    /// <summary>A stretched panel, filled with <paramref name="color"/> when one is given.</summary>
    public static SceneObject Panel(SceneObject parent, string name, ThemeColor? color = null, bool raycast = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.AddChild(name);
        obj.Rect.Stretch();
        if (color is { } c)
        {
            var image = obj.AddComponent<Image>();
            image.RaycastTarget = raycast;
            ThemedColor.Paint(image, c);
        }
        return obj;
    }

    /// <summary>
    /// A stretched text that ignores the pointer: one line shrinking to fit down to
    /// <see cref="TypeSize.Minimum"/>, or wrapped lines with <paramref name="wrap"/>.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string content, float size, ThemeColor? color = null, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.AddChild(name);
        obj.Rect.Stretch();
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Wrap = wrap;
        text.AutoShrink = true;
        text.MinFontSize = Math.Min(size, TypeSize.Minimum);
        text.RaycastTarget = false;
        if (bold)
        {
            text.Font = Bold;
        }
        ThemedColor.Paint(text, color ?? ColorRole.Text);
        return text;
    }

    /// <summary>A stretched picture that ignores the pointer.</summary>
    public static Image Picture(SceneObject parent, string name, TextureBase? texture)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.AddChild(name);
        obj.Rect.Stretch();
        var image = obj.AddComponent<Image>();
        image.Texture = texture;
        image.Color = Colors.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A stretched button of <paramref name="kind"/> with a bold label (none when
    /// <paramref name="label"/> is empty), optionally in the shape of <paramref name="shape"/>.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string label, ButtonKind kind, Action? clicked = null, float? fontSize = null, TextureBase? shape = null)
    {
        var look = ButtonLook.Of(kind);
        return Button(parent, name, label, look.Fill, look.Label, fontSize ?? look.FontSize, clicked, shape, look.CornerRadius);
    }

    /// <summary>
    /// A stretched button in <paramref name="fill"/> with a bold label in <paramref name="labelColor"/>
    /// (none when <paramref name="label"/> is empty): with round corners of <paramref name="radius"/>
    /// (a button's by default), or in the shape of the picture <paramref name="shape"/>.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string label, ThemeColor fill, ThemeColor labelColor, float fontSize, Action? clicked = null, TextureBase? shape = null, float? radius = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(label);
        var obj = parent.AddChild(name);
        obj.Rect.Stretch();
        var image = obj.AddComponent<Image>();
        if (shape is null)
        {
            Round(image, radius ?? Radius.Medium);
        }
        else
        {
            image.Texture = shape;
        }
        ThemedColor.Paint(image, fill);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        if (clicked is not null)
        {
            button.Clicked += clicked;
        }
        if (label.Length > 0)
        {
            Label(obj, "Label", label, fontSize, labelColor, TextAlignment.MiddleCenter, bold: true);
        }
        return button;
    }

    /// <summary>
    /// Gives <paramref name="image"/> round corners of <paramref name="radius"/> canvas units
    /// (<see cref="Radius.Full"/>: a pill, or a disc on a square) in its own colour.
    /// </summary>
    public static Image Round(Image image, float radius)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Texture = ThemeArt.Disc;
        image.Slice = 0.5f;
        image.SliceSize = radius;
        return image;
    }

    /// <summary>Places <paramref name="obj"/> at one anchor with a fixed size.</summary>
    public static void Place(SceneObject obj, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Rect.Place(anchor, size, position, pivot);
    }

    /// <summary>Anchors at the top of the parent with a fixed height, full width with side margins.</summary>
    public static void TopStrip(SceneObject obj, float top, float height, float left = 0, float right = 0)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var r = obj.Rect;
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.OffsetMin = new Vector2(left, -top - height);
        r.OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Anchors at the foot of the parent with a fixed height, full width with side margins.</summary>
    public static void BottomStrip(SceneObject obj, float bottom, float height, float left = 0, float right = 0)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var r = obj.Rect;
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(0.5f, 0);
        r.OffsetMin = new Vector2(left, bottom);
        r.OffsetMax = new Vector2(-right, bottom + height);
    }

    /// <summary>Anchors by fractions of the parent with a margin in canvas units.</summary>
    public static void Fraction(SceneObject obj, Vector2 min, Vector2 max, float margin = 0)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var r = obj.Rect;
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.OffsetMin = new Vector2(margin, margin);
        r.OffsetMax = new Vector2(-margin, -margin);
    }
}

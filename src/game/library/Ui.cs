using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>Small helpers that build the lobby's layouts in code.</summary>
internal static class Ui
{
    /// <summary>The bold face of the lobby's titles and numbers; the plain default font when none.</summary>
    public static Font? Bold
    {
        get => Widgets.Bold;
        set => Widgets.Bold = value;
    }

    public static SceneObject Panel(SceneObject parent, string name, ThemeColor? color = null, bool raycast = true) =>
        Widgets.Panel(parent, name, color, raycast);

    public static Text Label(SceneObject parent, string name, string content, float size, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false, ThemeColor? color = null) =>
        Widgets.Label(parent, name, content, size, color ?? LobbyColors.Ink, alignment, bold);

    public static Image Picture(SceneObject parent, string name, TextureBase? texture, ThemeColor? color = null)
    {
        var image = Widgets.Picture(parent, name, texture);
        if (color is { } c)
        {
            ThemedColor.Paint(image, c);
        }
        return image;
    }

    public static Button Button(SceneObject parent, string name, string label, ThemeColor color, ThemeColor labelColor, float fontSize, Action? clicked = null) =>
        Widgets.Button(parent, name, label, color, labelColor, fontSize, clicked);

    public static void Place(SceneObject obj, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null) =>
        Widgets.Place(obj, anchor, size, position, pivot);

    /// <summary>Anchors at the top of the parent with a fixed height, full width with side margins.</summary>
    public static void TopStrip(SceneObject obj, float top, float height, float left = 0, float right = 0) =>
        Widgets.TopStrip(obj, top, height, left, right);

    public static void BottomStrip(SceneObject obj, float bottom, float height, float left = 0, float right = 0) =>
        Widgets.BottomStrip(obj, bottom, height, left, right);

    /// <summary>Anchors by fractions of the parent with a margin in canvas units.</summary>
    public static void Fraction(SceneObject obj, Vector2 min, Vector2 max, float margin = 0) =>
        Widgets.Fraction(obj, min, max, margin);
}

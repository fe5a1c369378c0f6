using System.Numerics;
using Vostrel.Engine.Pictures;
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

    public static SceneObject Panel(SceneObject parent, string name, Color32? color = null, bool raycast = true)
    {
        var obj = parent.AddChild(name);
        obj.Rect.Stretch();
        if (color is { } c)
        {
            var image = obj.AddComponent<Image>();
            image.Color = c;
            image.RaycastTarget = raycast;
        }
        return obj;
    }

    public static Text Label(SceneObject parent, string name, string content, float size, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false, Color32? color = null)
    {
        var obj = parent.AddChild(name);
        obj.Rect.Stretch();
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = alignment;
        text.AutoShrink = true;
        text.MinFontSize = Math.Min(size, 30f);
        text.Wrap = false;
        text.Color = color ?? LobbyColors.Ink;
        if (bold)
        {
            text.Font = Bold;
        }
        return text;
    }

    public static Image Picture(SceneObject parent, string name, TextureBase? texture, Color32? color = null)
    {
        var obj = parent.AddChild(name);
        obj.Rect.Stretch();
        var image = obj.AddComponent<Image>();
        image.Texture = texture;
        image.Color = color ?? Colors.White;
        image.RaycastTarget = false;
        return image;
    }

    public static Button Button(SceneObject parent, string name, string label, Color32 color, Color32 labelColor, float fontSize, Action? clicked = null)
    {
        var obj = parent.AddChild(name);
        obj.Rect.Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = color;
        var button = obj.AddComponent<Button>();
        if (clicked is not null)
        {
            button.Clicked += clicked;
        }
        if (label.Length > 0)
        {
            Label(obj, "Label", label, fontSize, TextAlignment.MiddleCenter, true, labelColor);
        }
        return button;
    }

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

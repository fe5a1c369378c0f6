using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>A component that draws within its object's rectangle and can be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    public Color32 Color { get; set; } = Colors.White;

    /// <summary>A second colour multiplied in when drawing; buttons and toggles tint through it.</summary>
    public Color32 Tint { get; set; } = Colors.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>, faded by the groups above.</summary>
    protected Color32 DrawColor(DrawContext context) => Colors.FadeBy(Colors.Multiply(Color, Tint), context.Alpha);

    /// <summary>Whether the pointer can hit this element (and so reach its handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A drawing program and its values, or null for plain drawing.</summary>
    public Material? Material { get; set; }

    /// <summary>Alpha of <see cref="Color"/>, 0-1; what fades animate.</summary>
    public float Alpha
    {
        get => Color.a / 255f;
        set => Color = Colors.WithAlpha(Color, value);
    }

    /// <summary>Whether a world point lands on this element; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 world) => Rect.WorldRect.Contains(world);

    protected internal abstract void Draw(DrawContext context);
}

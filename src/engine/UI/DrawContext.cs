using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>What a graphic needs to draw itself: the renderer, the world-to-pixel mapping, the opacity and clip of its parents.</summary>
public sealed class DrawContext
{
    internal DrawContext(IRenderer renderer, ViewMapping mapping)
    {
        Renderer = renderer;
        Mapping = mapping;
    }

    public IRenderer Renderer { get; }

    public ViewMapping Mapping { get; }

    /// <summary>Product of the opacity groups above the element, 0-1.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The clip rectangle in force, in target pixels, or null.</summary>
    public Rect? Clip { get; internal set; }

    /// <summary>False when the element lies wholly outside the clip.</summary>
    public bool IsVisible(Rect pixels) => Clip is not { } clip || clip.Overlaps(pixels);
}

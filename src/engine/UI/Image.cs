using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>
/// A rectangle filled with a colour, a texture or a material. <see cref="UvRect"/> picks the part of
/// the texture shown, in texture fractions from its bottom-left corner; (0, 0, W, H) on a repeating
/// texture tiles it W by H times.
/// </summary>
public sealed class Image : Graphic
{
    public TextureBase? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Fits the texture inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The rectangle actually covered, in world units (smaller than the object's with <see cref="PreserveAspect"/>).</summary>
    public Rect DrawnWorldRect
    {
        get
        {
            var r = Rect.WorldRect;
            if (!PreserveAspect || Texture is null || Texture.Width == 0 || Texture.Height == 0 || r.Width <= 0 || r.Height <= 0)
            {
                return r;
            }

            float aspect = Texture.Width * UvRect.Width / (Texture.Height * UvRect.Height);
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                return new Rect(r.X + ((r.Width - w) * 0.5f), r.Y, w, r.Height);
            }

            float h = r.Width / aspect;
            return new Rect(r.X, r.Y + ((r.Height - h) * 0.5f), r.Width, h);
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        var pixels = context.Mapping.ToPixels(DrawnWorldRect);
        if (pixels.Width <= 0 || pixels.Height <= 0 || !context.IsVisible(pixels))
        {
            return;
        }

        var color = DrawColor(context);
        if (color.a == 0 && Material is null)
        {
            return;
        }

        context.Renderer.DrawQuad(new QuadDraw(pixels, Texture, UvRect, color, Material, SceneObject));
    }
}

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
    // A nine-slice piece narrower than this, in pixels, is left out.
    private const float MinPiece = 1e-3f;

    public TextureBase? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Fits the texture inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Nine-slice drawing: the fraction of the shown texture part at each edge that holds a corner
    /// (at most 0.5). Corners are drawn at <see cref="SliceSize"/> whatever the rectangle's size, the
    /// edges and the middle stretch between them, so a rounded panel keeps round corners. 0 stretches
    /// the whole texture.
    /// </summary>
    public float Slice { get; set; }

    /// <summary>The side of a corner in world units when <see cref="Slice"/> is set.</summary>
    public float SliceSize { get; set; }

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

        if (Slice <= 0 || SliceSize <= 0 || Texture is null || PreserveAspect)
        {
            context.Renderer.DrawQuad(new QuadDraw(pixels, Texture, UvRect, color, Material, SceneObject));
            return;
        }

        DrawSliced(context, pixels, color);
    }

    private void DrawSliced(DrawContext context, Rect pixels, Pictures.Color32 color)
    {
        var world = Rect.WorldRect;
        float scale = world.Width > 0 ? pixels.Width / world.Width : 1f;
        float corner = MathF.Min(SliceSize * scale, MathF.Min(pixels.Width, pixels.Height) / 2f);
        float slice = MathF.Min(Slice, 0.5f);
        var uv = UvRect;
        // Columns left to right, rows top to bottom; texture rows run from the bottom up.
        Span<float> xs = [pixels.X, pixels.X + corner, pixels.XMax - corner, pixels.XMax];
        Span<float> ys = [pixels.Y, pixels.Y + corner, pixels.YMax - corner, pixels.YMax];
        Span<float> us = [uv.X, uv.X + (slice * uv.Width), uv.XMax - (slice * uv.Width), uv.XMax];
        Span<float> vs = [uv.YMax, uv.YMax - (slice * uv.Height), uv.Y + (slice * uv.Height), uv.Y];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                // Where the corners meet (a disc) the middle is left a rounding error wide, which
                // would come and go as the rectangle moves by a hair: nothing there to fill.
                var piece = new Rect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                if (piece.Width < MinPiece || piece.Height < MinPiece)
                {
                    continue;
                }

                var part = new Rect(us[column], vs[row + 1], us[column + 1] - us[column], vs[row] - vs[row + 1]);
                context.Renderer.DrawQuad(new QuadDraw(piece, Texture, part, color, Material, SceneObject));
            }
        }
    }
}

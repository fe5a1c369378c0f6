/*
 * Draws shapes by working out, for each pixel a shape may touch, how much of it is covered (0 to
 * 1) and passing that to Blend, which mixes the colour over what is there. Later calls therefore
 * paint over earlier ones, and callers draw from back to front. Circles, rings and lines go
 * through Shape with a distance function, while rectangles, polygons and glyphs work out coverage
 * in loops of their own. The remaining primitives are built from these. Picture is the only state
 * and is changed in place.
 */
using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Assets.Tutorial;

/// <summary>A picture with a few anti-aliased drawing primitives; coordinates in pixels, y down from the top row.</summary>
internal sealed class Canvas
{
    public Canvas(int width, int height, Color32 background)
    {
        Picture = new Picture(width, height);
        Picture.Fill(background);
    }

    public Picture Picture { get; }

    public int Width => Picture.Width;

    public int Height => Picture.Height;

    /// <summary>
    /// Pixels outside the picture are skipped here, so callers may loop past its edges. Coverage
    /// and the colour's own alpha multiply: coverage 0.5 with alpha 150 gives a weight of about
    /// 0.29. The stored alpha is the larger of old and new, so an opaque background stays opaque.
    /// </summary>
    public void Blend(int x, int y, Color32 c, float coverage)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || coverage <= 0)
        {
            return;
        }
        var a = Math.Clamp(coverage, 0f, 1f) * (c.a / 255f);
        var d = Picture.GetPixel(x, y);
        Picture.SetPixel(x, y, new Color32(
            (byte)((c.r * a) + (d.r * (1 - a))),
            (byte)((c.g * a) + (d.g * (1 - a))),
            (byte)((c.b * a) + (d.b * (1 - a))),
            (byte)Math.Max(d.a, (int)(a * 255))));
    }

    /// <summary>
    /// Paints the light parts of <paramref name="mask"/> (its opacity times its brightness, so a
    /// dark shadow in it is left out) in <paramref name="c"/>, scaled smoothly into the square of
    /// side <paramref name="size"/> centred on (<paramref name="cx"/>, <paramref name="cy"/>).
    /// </summary>
    public void Glyph(Picture mask, float cx, float cy, float size, Color32 c)
    {
        var left = cx - (size / 2);
        var top = cy - (size / 2);
        // Mask pixels per canvas pixel, taken from the width for both axes, so the mask keeps its
        // proportions.
        var scale = mask.Width / size;
        for (var py = (int)MathF.Floor(top); py < (int)MathF.Ceiling(top + size); py++)
        {
            for (var px = (int)MathF.Floor(left); px < (int)MathF.Ceiling(left + size); px++)
            {
                // Maps the canvas pixel's centre into mask coordinates, where whole numbers are
                // pixel centres. With a mask 64 wide and size 32 the scale is 2, so the first
                // pixel of a square starting on a whole pixel reads at 0.5, midway between mask
                // pixels 0 and 1.
                Blend(px, py, c, Sample(mask, ((px + 0.5f - left) * scale) - 0.5f, ((py + 0.5f - top) * scale) - 0.5f));
            }
        }
    }

    // The mask's light coverage between its pixels, read bilinearly.
    private static float Sample(Picture mask, float x, float y)
    {
        // Floor, not a plain cast, keeps the fraction between 0 and 1 left of the mask: -0.5 gives
        // pixel -1 and fraction 0.5. Pixels outside count as 0, so the glyph's edge fades out.
        var (x0, y0) = ((int)MathF.Floor(x), (int)MathF.Floor(y));
        var (fx, fy) = (x - x0, y - y0);
        float At(int px, int py)
        {
            if (px < 0 || py < 0 || px >= mask.Width || py >= mask.Height)
            {
                return 0f;
            }

            var p = mask.GetPixel(px, py);
            return p.a / 255f * (Math.Min(p.r, Math.Min(p.g, p.b)) / 255f);
        }

        var top = (At(x0, y0) * (1 - fx)) + (At(x0 + 1, y0) * fx);
        var bottom = (At(x0, y0 + 1) * (1 - fx)) + (At(x0 + 1, y0 + 1) * fx);
        return (top * (1 - fy)) + (bottom * fy);
    }

    public void FillRect(float x, float y, float w, float h, Color32 c)
    {
        for (var py = (int)MathF.Floor(y); py < (int)MathF.Ceiling(y + h); py++)
        {
            for (var px = (int)MathF.Floor(x); px < (int)MathF.Ceiling(x + w); px++)
            {
                // The overlap of the pixel with the rectangle on each axis; their product is the
                // covered area. With x = 2.5 and w = 2, columns 2, 3 and 4 get 0.5, 1 and 0.5.
                var cx = Math.Clamp(MathF.Min(px + 1, x + w) - MathF.Max(px, x), 0, 1);
                var cy = Math.Clamp(MathF.Min(py + 1, y + h) - MathF.Max(py, y), 0, 1);
                Blend(px, py, c, cx * cy);
            }
        }
    }

    /// <summary>
    /// The border lies wholly inside the rectangle. Two strips meet in each corner, which does not
    /// show with an opaque colour.
    /// </summary>
    public void StrokeRect(float x, float y, float w, float h, float width, Color32 c)
    {
        FillRect(x, y, w, width, c);
        FillRect(x, y + h - width, w, width, c);
        FillRect(x, y, width, h, c);
        FillRect(x + w - width, y, width, h, c);
    }

    public void FillCircle(float cx, float cy, float r, Color32 c) => Shape(cx - r, cy - r, cx + r, cy + r, c, (x, y) => r - Dist(x, y, cx, cy));

    /// <summary>
    /// The band is centred on radius r with half the width on either side: r 46 and width 8 cover
    /// radii 42 to 50.
    /// </summary>
    public void Ring(float cx, float cy, float r, float width, Color32 c) =>
        Shape(cx - r - width, cy - r - width, cx + r + width, cy + r + width, c, (x, y) => (width / 2) - MathF.Abs(Dist(x, y, cx, cy) - r));

    /// <summary>
    /// Distance is measured to the segment, so the ends come out round. The box is padded by the
    /// full width, more than the half width the stroke reaches.
    /// </summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color32 c)
    {
        var minX = MathF.Min(x0, x1) - width;
        var minY = MathF.Min(y0, y1) - width;
        var maxX = MathF.Max(x0, x1) + width;
        var maxY = MathF.Max(y0, y1) + width;
        Shape(minX, minY, maxX, maxY, c, (x, y) => (width / 2) - SegmentDistance(x, y, x0, y0, x1, y1));
    }

    /// <summary>A cross stitch filling a cell: two diagonal strokes.</summary>
    public void Stitch(float x, float y, float size, Color32 c)
    {
        // The inset leaves room for the round ends: in a cell of 40 the strokes start 6.4 in and
        // are 8 wide, so they stay about 2.4 clear of the edges.
        var m = size * 0.16f;
        Line(x + m, y + m, x + size - m, y + size - m, size * 0.2f, c);
        Line(x + size - m, y + m, x + m, y + size - m, size * 0.2f, c);
    }

    /// <summary>A filled polygon (convex or not), even-odd rule.</summary>
    public void Polygon(IReadOnlyList<(float X, float Y)> points, Color32 c)
    {
        // At least one point is needed, since Min and Max throw on an empty list.
        var minX = points.Min(p => p.X);
        var maxX = points.Max(p => p.X);
        var minY = points.Min(p => p.Y);
        var maxY = points.Max(p => p.Y);
        for (var py = (int)minY; py <= (int)maxY; py++)
        {
            for (var px = (int)minX; px <= (int)maxX; px++)
            {
                // Nine sample points per pixel, in a 3 by 3 grid, smooth the edge: five inside
                // give a coverage of 5/9.
                var hits = 0;
                for (var sy = 0; sy < 3; sy++)
                {
                    for (var sx = 0; sx < 3; sx++)
                    {
                        if (Inside(points, px + ((sx + 0.5f) / 3), py + ((sy + 0.5f) / 3)))
                        {
                            hits++;
                        }
                    }
                }
                Blend(px, py, c, hits / 9f);
            }
        }
    }

    /// <summary>The mouse pointer with its tip at (x, y).</summary>
    public void Pointer(float x, float y, float scale, Color32 fill, Color32 outline)
    {
        (float X, float Y)[] arrow = [(0, 0), (0, 17), (4.5f, 13), (8, 20), (11, 18.5f), (7.5f, 11.5f), (13, 11.5f)];
        // The outline is the same arrow, slightly enlarged and shifted up and left. It is painted
        // first so that the fill leaves a rim of it showing.
        var outer = arrow.Select(p => (x + ((p.X - 1.2f) * scale * 1.12f), y + ((p.Y - 1.5f) * scale * 1.1f))).ToArray();
        Polygon(outer, outline);
        Polygon(arrow.Select(p => (x + (p.X * scale), y + (p.Y * scale))).ToArray(), fill);
    }

    /// <summary>
    /// The function returns the signed distance in pixels from the pixel's centre to the shape's
    /// edge, positive inside. Adding 0.5 and clamping gives a ramp one pixel wide: 0 becomes 0.5,
    /// 0.3 becomes 0.8, and -0.5 or less paints nothing.
    /// </summary>
    private void Shape(float minX, float minY, float maxX, float maxY, Color32 c, Func<float, float, float> coverage)
    {
        for (var py = Math.Max(0, (int)minX * 0 + (int)minY); py <= Math.Min(Height - 1, (int)maxY); py++)
        {
            for (var px = Math.Max(0, (int)minX); px <= Math.Min(Width - 1, (int)maxX); px++)
            {
                Blend(px, py, c, Math.Clamp(coverage(px + 0.5f, py + 0.5f) + 0.5f, 0, 1));
            }
        }
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));

    private static float SegmentDistance(float px, float py, float x0, float y0, float x1, float y1)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len = (dx * dx) + (dy * dy);
        // The nearest point's position along the segment, held to its ends; len is the squared
        // length. From (0, 0) to (10, 0), the point (13, 4) gives 1.3, held to 1, so the distance
        // is 5. A segment of no length counts as a point, which avoids dividing by zero.
        var t = len == 0 ? 0 : Math.Clamp((((px - x0) * dx) + ((py - y0) * dy)) / len, 0, 1);
        return Dist(px, py, x0 + (t * dx), y0 + (t * dy));
    }

    private static bool Inside(IReadOnlyList<(float X, float Y)> poly, float x, float y)
    {
        var inside = false;
        // j trails i and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            // Counts edges crossed by a ray going right from the point. An edge counts only when
            // its ends lie on different sides of y, so a level edge never reaches the division.
            if ((poly[i].Y > y) != (poly[j].Y > y) && x < ((poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y)) + poly[i].X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}

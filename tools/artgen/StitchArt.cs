using System.Globalization;

namespace Vostrel.ArtGen;

/// <summary>
/// The stitch tile (one cross stitch, shaded in grey so the board's material tints it with the
/// stitch's colour), the masks, and the frames of the stitch effect.
/// </summary>
internal static class StitchArt
{
    public const int TileSize = 64;
    public const int EffectSize = 128;
    public const int EffectFrames = 12;

    // The two strands of the cross, in tile coordinates (0..1, y down).
    private const float StrandStart = 0.13f;
    private const float StrandEnd = 0.87f;
    private const float StrandHalfWidth = 0.105f;

    public static IEnumerable<string> Write(string output)
    {
        yield return Png.Shade(Path.Combine(output, "board", "stitch.png"), TileSize, TileSize, StitchTile);
        yield return Png.Shade(Path.Combine(output, "board", "masks", "cell.png"), 32, 32, CellMask);
        yield return Png.Shade(Path.Combine(output, "board", "masks", "cross.png"), TileSize, TileSize, CrossOverlay);
        yield return Png.Shade(Path.Combine(output, "masks", "circle.png"), 128, 128, CircleMask);
        yield return Png.Shade(Path.Combine(output, "masks", "rounded.png"), 128, 128, RoundedMask);
        for (var i = 0; i < EffectFrames; i++)
        {
            var t = i / (float)(EffectFrames - 1);
            var name = i.ToString("00", CultureInfo.InvariantCulture) + ".png";
            yield return Png.Shade(Path.Combine(output, "effects", "stitch", name), EffectSize, EffectSize, (u, v) => EffectFrame(u, v, t));
        }
    }

    // Opaque: the fabric between the strands is a darker shade of the same colour, so a stitched
    // cell reads as its colour even when the cross is a few pixels wide.
    internal static (float, float, float, float) StitchTile(float u, float v)
    {
        var weave = 0.5f + (0.04f * MathF.Sin(u * MathF.PI * 8f) * MathF.Sin(v * MathF.PI * 8f));
        var value = weave;

        // The strand from top-left to bottom-right lies underneath.
        value = Over(value, Strand(u, v, StrandStart, StrandStart, StrandEnd, StrandEnd, 1f, out _));

        // The top strand throws a soft shadow on what lies below it.
        var shadow = Coverage(Distance(u, v, StrandEnd, StrandStart, StrandStart, StrandEnd), StrandHalfWidth * 1.35f);
        value *= 1f - (0.25f * shadow);
        value = Over(value, Strand(u, v, StrandEnd, StrandStart, StrandStart, StrandEnd, 1f, out _));
        return (value, value, value, 1f);
    }

    private static float Over(float below, (float Value, float Alpha) top) => (below * (1f - top.Alpha)) + (top.Value * top.Alpha);

    private static (float Value, float Alpha) Strand(float u, float v, float x0, float y0, float x1, float y1, float length, out float along)
    {
        var d = Distance(u, v, x0, y0, x0 + ((x1 - x0) * length), y0 + ((y1 - y0) * length), out along);
        var alpha = Coverage(d, StrandHalfWidth);

        // Round across the thread, brightest along its middle, with the twist of the plies along it.
        var across = Math.Clamp(d / StrandHalfWidth, 0f, 1f);
        var round = 0.74f + (0.26f * MathF.Cos(across * MathF.PI * 0.5f));
        var twist = 1f - (0.06f * (0.5f + (0.5f * MathF.Sin((along * 38f) + (across * 5f)))));
        return (round * twist, alpha);
    }

    private static float Coverage(float distance, float halfWidth) => 1f - SmoothStep(halfWidth - 0.02f, halfWidth + 0.01f, distance);

    private static float Distance(float u, float v, float x0, float y0, float x1, float y1) => Distance(u, v, x0, y0, x1, y1, out _);

    private static float Distance(float u, float v, float x0, float y0, float x1, float y1, out float along)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var lengthSquared = (dx * dx) + (dy * dy);
        along = lengthSquared <= 0f ? 0f : Math.Clamp((((u - x0) * dx) + ((v - y0) * dy)) / lengthSquared, 0f, 1f);
        var px = x0 + (along * dx) - u;
        var py = y0 + (along * dy) - v;
        return MathF.Sqrt((px * px) + (py * py));
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    // Repeats once per cell over a one-pixel-per-cell picture so that its cells read as stitches:
    // the fabric covers the corners, the two strands let the cell's colour through with their
    // shading and the shadow of the top strand darkening it.
    internal static (float, float, float, float) CrossOverlay(float u, float v)
    {
        var under = Strand(u, v, StrandStart, StrandStart, StrandEnd, StrandEnd, 1f, out _);
        var over = Strand(u, v, StrandEnd, StrandStart, StrandStart, StrandEnd, 1f, out _);
        var coverage = MathF.Max(under.Alpha, over.Alpha);
        var shade = over.Alpha > 0.5f ? over.Value : under.Value;
        var shadow = Coverage(Distance(u, v, StrandEnd, StrandStart, StrandStart, StrandEnd), StrandHalfWidth * 1.35f) * (1f - over.Alpha);
        var dark = Math.Clamp(((1f - shade) * 1.2f) + (0.3f * shadow), 0f, 1f);
        var weave = 0.92f + (0.03f * MathF.Sin(u * MathF.PI * 8f) * MathF.Sin(v * MathF.PI * 8f));
        const float fabricR = 0.93f, fabricG = 0.9f, fabricB = 0.85f;
        var alpha = (1f - coverage) + (coverage * dark);
        var k = alpha <= 0f ? 0f : (1f - coverage) / alpha;
        return (fabricR * weave * k, fabricG * weave * k, fabricB * weave * k, alpha);
    }

    // Repeats once per cell over the coloured overview: a tile with a soft seam between cells.
    private static (float, float, float, float) CellMask(float u, float v)
    {
        var edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        var alpha = 0.55f + (0.45f * SmoothStep(0.0f, 0.09f, edge));
        return (1f, 1f, 1f, alpha);
    }

    private static (float, float, float, float) CircleMask(float u, float v)
    {
        var d = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f)));
        return (1f, 1f, 1f, 1f - SmoothStep(0.49f - (1f / 128f), 0.49f + (1f / 128f), d));
    }

    private static (float, float, float, float) RoundedMask(float u, float v)
    {
        const float radius = 0.2f;
        var qx = MathF.Max(MathF.Abs(u - 0.5f) - (0.5f - radius), 0f);
        var qy = MathF.Max(MathF.Abs(v - 0.5f) - (0.5f - radius), 0f);
        var d = MathF.Sqrt((qx * qx) + (qy * qy)) - radius;
        return (1f, 1f, 1f, 1f - SmoothStep(-1f / 128f, 1f / 128f, d));
    }

    // t runs 0..1 over the animation: the first strand is laid, then the second, a ring spreads
    // from the cell and a few sparks flash; the last frame is empty so the board's own stitch shows.
    internal static (float, float, float, float) EffectFrame(float u, float v, float t)
    {
        // The cell sits in the middle half of the effect picture; the ring and sparks reach beyond it.
        var cu = ((u - 0.5f) * 2f) + 0.5f;
        var cv = ((v - 0.5f) * 2f) + 0.5f;
        var fade = 1f - SmoothStep(0.7f, 1f, t);

        var first = Math.Clamp(t / 0.4f, 0f, 1f);
        var second = Math.Clamp((t - 0.35f) / 0.4f, 0f, 1f);
        var alpha = 0f;
        if (first > 0f)
        {
            alpha = MathF.Max(alpha, Strand(cu, cv, StrandStart, StrandStart, StrandEnd, StrandEnd, first, out _).Alpha);
        }

        if (second > 0f)
        {
            alpha = MathF.Max(alpha, Strand(cu, cv, StrandEnd, StrandStart, StrandStart, StrandEnd, second, out _).Alpha);
        }

        alpha *= fade;

        var r = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f)));
        var ringRadius = 0.18f + (0.3f * t);
        var ring = (1f - SmoothStep(0.012f, 0.03f, MathF.Abs(r - ringRadius))) * 0.85f * (1f - t);
        alpha = MathF.Max(alpha, ring);

        var spark = SmoothStep(0.45f, 0.6f, t) * (1f - SmoothStep(0.8f, 1f, t));
        if (spark > 0f)
        {
            for (var k = 0; k < 4; k++)
            {
                var angle = (MathF.PI * 0.25f) + (k * MathF.PI * 0.5f);
                var sx = 0.5f + (MathF.Cos(angle) * 0.4f);
                var sy = 0.5f + (MathF.Sin(angle) * 0.4f);
                var d = MathF.Sqrt(((u - sx) * (u - sx)) + ((v - sy) * (v - sy)));
                alpha = MathF.Max(alpha, (1f - SmoothStep(0.01f, 0.035f, d)) * spark);
            }
        }

        return (1f, 1f, 1f, alpha);
    }
}

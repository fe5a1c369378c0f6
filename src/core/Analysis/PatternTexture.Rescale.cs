using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Core.Analysis;

public sealed partial class PatternTexture
{
    /// <summary>
    /// Resamples a picture to <paramref name="newWidth"/> × <paramref name="newHeight"/> colours in cell
    /// order (index x + y × newWidth, row 0 at the bottom). Shrinking to less than half the width
    /// interpolates bilinearly; anything else takes the nearest sample.
    /// </summary>
    public static Color32[] Rescale(Picture picture, int newWidth, int newHeight)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentOutOfRangeException.ThrowIfLessThan(newWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(newHeight, 1);
        var result = new Color32[newWidth * newHeight];
        Rescale(picture, newWidth, newHeight, result);
        return result;
    }

    /// <summary>As <see cref="Rescale(Picture, int, int)"/>, into a buffer of exactly newWidth × newHeight colours.</summary>
    public static void Rescale(Picture picture, int newWidth, int newHeight, Span<Color32> result)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentOutOfRangeException.ThrowIfLessThan(newWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(newHeight, 1);
        if (result.Length != newWidth * newHeight)
        {
            throw new ArgumentException($"Expected {newWidth * newHeight} colours, got {result.Length}.", nameof(result));
        }

        if (newWidth < picture.Width * 0.5f)
        {
            RescaleBilinear(picture, newWidth, newHeight, result);
        }
        else
        {
            RescaleNearest(picture, newWidth, newHeight, result);
        }
    }

    private static void RescaleNearest(Picture picture, int newWidth, int newHeight, Span<Color32> result)
    {
        int w = picture.Width, h = picture.Height;
        var source = picture.Pixels;
        var rx = (float)w / newWidth;
        var ry = (float)h / newHeight;
        for (var y = 0; y < newHeight; y++)
        {
            // Rows count from the bottom on both sides; the picture keeps its top row first.
            var sy = Math.Min((int)(ry * y), h - 1);
            var sourceRow = (h - 1 - sy) * w;
            var row = result.Slice(y * newWidth, newWidth);
            for (var x = 0; x < newWidth; x++)
            {
                row[x] = source[sourceRow + Math.Min((int)(rx * x), w - 1)];
            }
        }
    }

    private static void RescaleBilinear(Picture picture, int newWidth, int newHeight, Span<Color32> result)
    {
        int w = picture.Width, h = picture.Height;
        var source = picture.Pixels;
        var rx = 1f / (newWidth / (float)(w - 1));
        var ry = 1f / (newHeight / (float)(h - 1));
        for (var y = 0; y < newHeight; y++)
        {
            var py = y * ry;
            var y0 = (int)MathF.Floor(py);
            var fy = py - y0;
            // A one-row picture (ry = 0) or float rounding at the edge must not read past the last row.
            y0 = Math.Clamp(y0, 0, h - 1);
            var y1 = Math.Min(y0 + 1, h - 1);
            var rowBottom = (h - 1 - y0) * w;
            var rowTop = (h - 1 - y1) * w;
            var row = result.Slice(y * newWidth, newWidth);
            for (var x = 0; x < newWidth; x++)
            {
                var px = x * rx;
                var x0 = (int)MathF.Floor(px);
                var fx = px - x0;
                x0 = Math.Clamp(x0, 0, w - 1);
                var x1 = Math.Min(x0 + 1, w - 1);
                var a = source[rowBottom + x0];
                var b = source[rowBottom + x1];
                var c = source[rowTop + x0];
                var d = source[rowTop + x1];
                row[x] = new Color32(
                    Bilerp(a.r, b.r, c.r, d.r, fx, fy),
                    Bilerp(a.g, b.g, c.g, d.g, fx, fy),
                    Bilerp(a.b, b.b, c.b, d.b, fx, fy),
                    Bilerp(a.a, b.a, c.a, d.a, fx, fy));
            }
        }
    }

    // Channels in 0 … 1 as floats, interpolated without clamping, then back to 8 bits rounded.
    private static byte Bilerp(byte a, byte b, byte c, byte d, float fx, float fy)
    {
        const float Scale = 1f / 255f;
        float fa = a * Scale, fb = b * Scale, fc = c * Scale, fd = d * Scale;
        var bottom = fa + ((fb - fa) * fx);
        var top = fc + ((fd - fc) * fx);
        return ToByte(bottom + ((top - bottom) * fy));
    }

    private static byte ToByte(float value) => (byte)((Math.Clamp(value, 0f, 1f) * 255f) + 0.5f);
}

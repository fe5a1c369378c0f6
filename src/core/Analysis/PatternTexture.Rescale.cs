using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RescaleNearest(Picture picture, int newWidth, int newHeight, Span<Color32> result)
    {
        int w = picture.Width, h = picture.Height;
        var source = picture.Pixels.AsSpan();
        var rx = (float)w / newWidth;
        var ry = (float)h / newHeight;
        Span<int> columns = newWidth <= 2048 ? stackalloc int[newWidth] : new int[newWidth];
        for (var x = 0; x < newWidth; x++)
        {
            columns[x] = Math.Min((int)(rx * x), w - 1);
        }

        for (var y = 0; y < newHeight; y++)
        {
            // Rows count from the bottom on both sides; the picture keeps its top row first.
            var sy = Math.Min((int)(ry * y), h - 1);
            var sourceRow = source.Slice((h - 1 - sy) * w, w);
            var row = result.Slice(y * newWidth, newWidth);
            for (var x = 0; x < row.Length; x++)
            {
                row[x] = sourceRow[columns[x]];
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RescaleBilinear(Picture picture, int newWidth, int newHeight, Span<Color32> result)
    {
        int w = picture.Width, h = picture.Height;
        var source = picture.Pixels.AsSpan();
        var rx = 1f / (newWidth / (float)(w - 1));
        var ry = 1f / (newHeight / (float)(h - 1));

        // Column positions are the same on every row.
        Span<int> columns = newWidth <= 2048 ? stackalloc int[newWidth] : new int[newWidth];
        Span<float> fractions = newWidth <= 2048 ? stackalloc float[newWidth] : new float[newWidth];
        for (var x = 0; x < newWidth; x++)
        {
            var px = x * rx;
            var x0 = (int)MathF.Floor(px);
            fractions[x] = px - x0;
            // Float rounding at the right edge must not read past the last column.
            columns[x] = Math.Clamp(x0, 0, w - 1);
        }

        var lastColumn = w - 1;
        for (var y = 0; y < newHeight; y++)
        {
            var py = y * ry;
            var y0 = (int)MathF.Floor(py);
            var fy = py - y0;
            // A one-row picture (ry = 0) or float rounding at the edge must not read past the last row.
            y0 = Math.Clamp(y0, 0, h - 1);
            var y1 = Math.Min(y0 + 1, h - 1);
            var bottomRow = source.Slice((h - 1 - y0) * w, w);
            var topRow = source.Slice((h - 1 - y1) * w, w);
            var row = result.Slice(y * newWidth, newWidth);
            for (var x = 0; x < row.Length; x++)
            {
                var x0 = columns[x];
                var x1 = Math.Min(x0 + 1, lastColumn);
                var fx = fractions[x];
                row[x] = Bilerp(bottomRow[x0], bottomRow[x1], topRow[x0], topRow[x1], fx, fy);
            }
        }
    }

    // Channels in 0 … 1 as floats, interpolated without clamping, then back to 8 bits rounded; the
    // four channels go through the same float operations side by side.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 Bilerp(Color32 a, Color32 b, Color32 c, Color32 d, float fx, float fy)
    {
        var scale = Vector128.Create(1f / 255f);
        var va = Channels(a) * scale;
        var vb = Channels(b) * scale;
        var vc = Channels(c) * scale;
        var vd = Channels(d) * scale;
        var tx = Vector128.Create(fx);
        var bottom = va + ((vb - va) * tx);
        var top = vc + ((vd - vc) * tx);
        var value = bottom + ((top - bottom) * Vector128.Create(fy));
        var bytes = Vector128.ConvertToInt32((Vector128.Clamp(value, Vector128<float>.Zero, Vector128<float>.One) * 255f) + Vector128.Create(0.5f));
        return new Color32((byte)bytes.GetElement(0), (byte)bytes.GetElement(1), (byte)bytes.GetElement(2), (byte)bytes.GetElement(3));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Channels(Color32 c) => Vector128.ConvertToSingle(Vector128.Create((int)c.r, c.g, c.b, c.a));
}

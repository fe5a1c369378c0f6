using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Interop;

namespace Vostrel.Stitch.Core.Analysis;

/// <summary>
/// The heavy half of an analysis, safe to run on a worker: rescale to the grid, reduce the colours
/// with libimagequant, keep the opaque palette entries and number every cell.
/// </summary>
internal static class PatternAnalysis
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PatternAnalysisResult Run(Picture picture, int width, int height, int colorsAmount)
    {
        if (width < 1 || height < 1 || (long)width * height > Picture.MaxPixels)
        {
            return PatternAnalysisResult.Failed(QuantizeStatus.NoTexture);
        }

        var rgba = new Color32[width * height];
        PatternTexture.Rescale(picture, width, height, rgba);
        var indices = new byte[rgba.Length];
        LiqPalette palette;
        try
        {
            var status = Quantize(MemoryMarshal.AsBytes(rgba.AsSpan()), width, height, colorsAmount, indices, out palette, out var error);
            if (status != QuantizeStatus.Ok)
            {
                return PatternAnalysisResult.Failed(status, error);
            }
        }
        catch (DllNotFoundException)
        {
            return PatternAnalysisResult.Failed(QuantizeStatus.LibraryMissing);
        }

        Span<int> lookup = stackalloc int[LiqPalette.MaxEntries];
        var colors = BuildColorList(in palette, lookup);
        var cells = new int[indices.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = lookup[indices[i]];
        }

        return new PatternAnalysisResult { Status = QuantizeStatus.Ok, Colors = colors, Cells = cells };
    }

    /// <summary>
    /// Reduces an RGBA buffer (4 bytes per pixel) to at most <paramref name="maxColors"/> colours and
    /// writes one palette index per pixel into <paramref name="indices"/>; every native object is
    /// destroyed before returning, whatever the outcome.
    /// </summary>
    public static unsafe QuantizeStatus Quantize(
        ReadOnlySpan<byte> rgba, int width, int height, int maxColors, Span<byte> indices, out LiqPalette palette, out LiqError error)
    {
        palette = default;
        error = LiqError.Ok;
        if (rgba.Length != width * height * 4 || indices.Length != width * height)
        {
            return QuantizeStatus.NoTexture;
        }

        using var attr = Liq.liq_attr_create();
        if (attr.IsInvalid)
        {
            return QuantizeStatus.NoImage;
        }

        error = Liq.liq_set_max_colors(attr, maxColors);
        if (error != LiqError.Ok)
        {
            return QuantizeStatus.SettingsError;
        }

        // The image reads the buffer until it is destroyed, so both stay inside the pinned block.
        fixed (byte* bitmap = rgba)
        fixed (byte* output = indices)
        {
            using var image = Liq.liq_image_create_rgba(attr, bitmap, width, height, 0);
            if (image.IsInvalid)
            {
                return QuantizeStatus.NoImage;
            }

            using var result = Liq.liq_quantize_image(attr, image);
            if (result.IsInvalid)
            {
                return QuantizeStatus.NoResult;
            }

            error = Liq.liq_write_remapped_image(result, image, output, (nuint)indices.Length);
            if (error != LiqError.Ok)
            {
                return QuantizeStatus.RemapError;
            }

            var native = Liq.liq_get_palette(result);
            if (native is null)
            {
                return QuantizeStatus.NoResult;
            }

            palette = *native;
        }

        return QuantizeStatus.Ok;
    }

    /// <summary>
    /// The opaque entries of the palette in their order. <paramref name="lookup"/> (256 entries)
    /// receives, per palette index, the first colour-list index with the same colour, or -1 for an
    /// entry that is not opaque (or unused), so numbering a cell is one table read.
    /// </summary>
    public static Color32[] BuildColorList(in LiqPalette palette, Span<int> lookup)
    {
        var count = (int)Math.Min(palette.count, LiqPalette.MaxEntries);
        Span<Color32> list = stackalloc Color32[LiqPalette.MaxEntries];
        var length = 0;
        lookup.Fill(-1);
        for (var p = 0; p < count; p++)
        {
            var entry = palette.entries[p];
            if (entry.a != 255)
            {
                continue;
            }

            var color = new Color32(entry.r, entry.g, entry.b, entry.a);
            var first = list[..length].IndexOf(color);
            if (first < 0)
            {
                first = length;
            }

            list[length++] = color;
            lookup[p] = first;
        }

        return list[..length].ToArray();
    }
}

using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Import;

/// <summary>
/// Applies the flip switches to a picture the way the preview's shader draws it: each output pixel
/// mirrors its column ("_flipX") and row ("_flipY") in the output, then swaps the axes ("_flipDiag")
/// to find its source pixel.
/// </summary>
public static class ImportRender
{
    public static Picture Apply(Picture source, ImportFlips flips)
    {
        ArgumentNullException.ThrowIfNull(source);
        var (width, height) = ImportRules.OutputSize(flips, source.Width, source.Height);
        var result = new Picture(width, height);
        for (var y = 0; y < height; y++)
        {
            var v = flips.FlipY != 0 ? height - 1 - y : y;
            for (var x = 0; x < width; x++)
            {
                var u = flips.FlipX != 0 ? width - 1 - x : x;
                var (sx, sy) = flips.FlipDiag != 0 ? (v, u) : (u, v);
                result.Pixels[(y * width) + x] = source.Pixels[(sy * source.Width) + sx];
            }
        }

        return result;
    }
}

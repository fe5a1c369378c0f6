using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Analysis;

/// <summary>
/// The colours of a progress thumbnail, one per cell in cell order. Runs on a worker and only
/// reads the records, which the main thread may change meanwhile; any id it cannot use reads as
/// transparent instead of failing.
/// </summary>
public static class ThumbnailColors
{
    public static Color32[] Compute(PatternData data, ProgressData? progress, bool completed)
    {
        ArgumentNullException.ThrowIfNull(data);
        var cells = new Color32[Math.Max(0, data.Width) * Math.Max(0, data.Height)];
        var palette = data.Palette;
        var pixels = data.Pixels;
        var count = Math.Min(cells.Length, pixels.Length);
        if (completed)
        {
            for (var i = 0; i < count; i++)
            {
                cells[i] = ColorOf(palette, pixels[i]);
            }
        }
        else if (progress is not null)
        {
            var stitches = progress.pixels;
            var stitched = Math.Min(cells.Length, stitches.Length);
            for (var i = 0; i < stitched; i++)
            {
                cells[i] = ColorOf(palette, stitches[i]);
            }
        }
        else
        {
            for (var i = 0; i < count; i++)
            {
                var id = pixels[i];
                if ((uint)id < (uint)palette.Length)
                {
                    var grey = ToByte(Grey(palette[id]));
                    cells[i] = new Color32(grey, grey, grey, 255);
                }
            }
        }

        return cells;
    }

    /// <summary>The grey a colour shows in an untouched pattern's thumbnail: 0.5 for black up to 1 for white.</summary>
    public static float Grey(Color32 color) =>
        (color.r / 255f * 0.105f) + 0.5f + (color.g / 255f * 0.36f) + (color.b / 255f * 0.035f);

    private static Color32 ColorOf(Color32[] palette, int id) => (uint)id < (uint)palette.Length ? palette[id] : default;

    private static byte ToByte(float value) => (byte)((Math.Clamp(value, 0f, 1f) * 255f) + 0.5f);
}

using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Core.Analysis;

/// <summary>
/// Contrast between colours as screen readers of text judge it: relative luminance of sRGB
/// colours (0 black .. 1 white) and the ratio (L1 + 0.05) / (L2 + 0.05), 1 .. 21.
/// </summary>
public static class ColorContrast
{
    /// <summary>The ratio body text needs on its background.</summary>
    public const float LegibleRatio = 4.5f;

    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>Relative luminance of an opaque sRGB colour, 0..1 (alpha is ignored).</summary>
    public static float RelativeLuminance(Color32 color) =>
        (0.2126f * Linear(color.r)) + (0.7152f * Linear(color.g)) + (0.0722f * Linear(color.b));

    /// <summary>The contrast ratio of two colours, 1 (same) .. 21 (black on white), in either order.</summary>
    public static float Ratio(Color32 a, Color32 b)
    {
        float la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// Black or white, whichever stands out more on <paramref name="background"/>; the better of
    /// the two always reaches <see cref="LegibleRatio"/>.
    /// </summary>
    public static Color32 InkOn(Color32 background) =>
        Ratio(Black, background) >= Ratio(White, background) ? Black : White;

    private static float Linear(byte channel)
    {
        float c = channel / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}

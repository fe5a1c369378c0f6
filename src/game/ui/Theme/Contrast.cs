using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;

namespace Vostrel.Stitch.UI;

/// <summary>How well one colour reads on another, by relative luminance (sRGB, as the web's accessibility rules measure it).</summary>
public static class Contrast
{
    /// <summary>The least ratio at which body text reads.</summary>
    public const double Text = 4.5;

    /// <summary>The least ratio for large bold text (button labels, titles) and icons.</summary>
    public const double Large = 3.0;

    /// <summary>The relative luminance of <paramref name="color"/>, 0 (black) to 1 (white); opacity is not counted.</summary>
    public static double Luminance(Color32 color) =>
        (0.2126 * Linear(color.r)) + (0.7152 * Linear(color.g)) + (0.0722 * Linear(color.b));

    /// <summary>The contrast ratio of two colours, 1 (the same) to 21 (black on white), in either order.</summary>
    public static double Ratio(Color32 a, Color32 b)
    {
        double la = Luminance(a);
        double lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Black or white, whichever reads better on <paramref name="background"/>.</summary>
    public static Color32 InkOn(Color32 background) =>
        Ratio(Colors.Black, background) >= Ratio(Colors.White, background) ? Colors.Black : Colors.White;

    private static double Linear(byte channel)
    {
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}

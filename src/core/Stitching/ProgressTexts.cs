using System.Globalization;

namespace Vostrel.Stitch.Core.Stitching;

/// <summary>The progress label's texts, made once per percentage so a stitch allocates nothing.</summary>
internal static class ProgressTexts
{
    private static readonly string?[] Texts = new string?[101];

    public static string For(int percent)
    {
        if ((uint)percent < (uint)Texts.Length)
        {
            return Texts[percent] ??= Format(percent);
        }

        return Format(percent);
    }

    private static string Format(int percent) => string.Format(CultureInfo.InvariantCulture, "Progress {0} %", percent);
}

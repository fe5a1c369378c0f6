using System.Globalization;
using System.Text.RegularExpressions;

namespace Vostrel.Stitch.Sharing;

/// <summary>Finds web addresses in a text and turns each into a clickable, shortened link.</summary>
public static partial class TextLinks
{
    /// <summary>Addresses up to this many characters are shown whole.</summary>
    public const int ShownWhole = 28;

    /// <summary>
    /// Replaces every address in <paramref name="text"/> with its link form: the address as the link's
    /// id, shown whole up to 28 characters, else as its first 9 characters, "..." and its last 16.
    /// </summary>
    public static string WithLinks(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Address().Replace(text, match => LinkForm(match.Value));
    }

    /// <summary>The addresses a text holds, in order.</summary>
    public static IReadOnlyList<string> Find(string text) =>
        [.. Address().Matches(text ?? string.Empty).Select(m => m.Value)];

    /// <summary>How an address is shown: whole up to 28 characters, else its first 9, "..." and its last 16.</summary>
    public static string Shown(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return url.Length <= ShownWhole ? url : string.Concat(url.AsSpan(0, 9), "...", url.AsSpan(url.Length - 16));
    }

    public static string LinkForm(string url)
    {
        var shown = Shown(url);
        return string.Format(CultureInfo.InvariantCulture, "<#7f7fe5><u><link=\"{0}\">{1}</link></u></color>", url, shown);
    }

    // A scheme (plain or secure) or "www.", then host and path characters, a dot, and at least two
    // characters of a top-level name, path or query; greedy, so it runs as far as those characters go.
    [GeneratedRegex(@"(?:https?://|www\.)[A-Z0-9./:]+\.[0-9A-Z?;~&#=\-_./]{2,}", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Address();
}

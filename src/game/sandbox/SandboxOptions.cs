using System.Globalization;
using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Sandbox;

/// <summary>What the stitch sandbox is asked to open: a picture, the grid size in cells and the colour count.</summary>
public sealed record SandboxOptions(string Picture, int Width, int Height, int Colors)
{
    public const int MaxSide = 1000;
    public const int MaxColors = 100;

    /// <summary>
    /// Reads "--picture FILE --size WxH --colors N"; a missing or bad value gives the reason in
    /// <paramref name="error"/>. Sizes run from 4 to 1000 cells a side and colours from 2 to 100
    /// (the number glyphs go up to 100).
    /// </summary>
    public static SandboxOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        string? picture = Value(args, "--picture"), size = Value(args, "--size"), colors = Value(args, "--colors");
        error = null;
        if (picture is null || size is null || colors is null)
        {
            error = "usage: --sandbox stitch --picture FILE --size WxH --colors N";
            return null;
        }

        var parts = size.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < 4 || h < 4 || w > MaxSide || h > MaxSide)
        {
            error = $"--size must be WxH with 4 to {MaxSide} cells a side, not \"{size}\"";
            return null;
        }

        if (!int.TryParse(colors, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 2 || n > MaxColors)
        {
            error = $"--colors must be a number from 2 to {MaxColors}, not \"{colors}\"";
            return null;
        }

        if (!File.Exists(picture))
        {
            error = $"no picture at \"{picture}\"";
            return null;
        }

        // A file that does not decode would open a screen with nothing to stitch.
        if (Unreadable(picture) is { } reason)
        {
            error = $"no readable picture at \"{picture}\" ({reason}); choose a PNG or JPEG file";
            return null;
        }

        return new SandboxOptions(Path.GetFullPath(picture), w, h, n);
    }

    /// <summary>
    /// The pattern id the sandbox stores its work under: the same picture, size and colour count
    /// always resume the same pattern. Ids from 800000 up, clear of the catalogue's.
    /// </summary>
    public int PatternId
    {
        get
        {
            uint hash = 2166136261;
            foreach (var c in $"{Picture}|{Width}x{Height}|{Colors}")
            {
                hash = (hash ^ c) * 16777619;
            }

            return 800000 + (int)(hash % 100000);
        }
    }

    private static string? Unreadable(string path)
    {
        try
        {
            Engine.Pictures.Picture.Load(path);
            return null;
        }
        catch (Exception e) when (e is PictureFormatException or IOException or UnauthorizedAccessException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    private static string? Value(IReadOnlyList<string> args, string name)
    {
        for (int i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == name)
            {
                return args[i + 1];
            }
        }

        return null;
    }
}

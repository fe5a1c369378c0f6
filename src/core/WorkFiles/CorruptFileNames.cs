namespace Vostrel.Stitch.Core.WorkFiles;

/// <summary>Where an unreadable file is put aside, so that nothing is overwritten silently.</summary>
public static class CorruptFileNames
{
    public const string Suffix = ".corrupt";

    /// <summary>
    /// "Progress.json.corrupt" for the first copy, then "Progress.json.corrupt.1", ".2", ... so an
    /// older copy is never replaced by a newer one.
    /// </summary>
    public static string NextFree(string path)
    {
        var candidate = path + Suffix;
        for (var n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = path + Suffix + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return candidate;
    }
}

using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Vostrel.Engine.Files;

namespace Vostrel.Stitch.Sharing;

/// <summary>
/// The desktop's gallery: an album folder named after the product inside the user's pictures folder.
/// Files are copied in under a temporary name and renamed, so the album never shows half a file.
/// </summary>
public sealed class Gallery
{
    public const string AlbumName = "Vostrel Stitch";

    public Gallery(string picturesFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(picturesFolder);
        AlbumFolder = Path.Combine(picturesFolder, AlbumName);
    }

    public string AlbumFolder { get; }

    /// <summary>
    /// The user's pictures folder: what <c>xdg-user-dir PICTURES</c> names, else ~/Pictures. The tool
    /// answers the home folder itself when no pictures folder is set up, which counts as none.
    /// </summary>
    public static string FindPicturesFolder(Func<string?>? userDir = null)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var named = (userDir ?? AskUserDir)()?.Trim();
        return !string.IsNullOrEmpty(named) && Path.IsPathFullyQualified(named) && !SamePath(named, home)
            ? named
            : Path.Combine(home, "Pictures");
    }

    /// <summary>The name a captured picture gets: the product name and the local hour, minute and second.</summary>
    public static string PictureName(DateTime localTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}.png", AlbumName, localTime.Hour, localTime.Minute, localTime.Second);

    /// <summary>Copies <paramref name="file"/> into the album under its own name; answers the new path, or why not.</summary>
    public GallerySave Save(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        var target = Path.Combine(AlbumFolder, Path.GetFileName(file));
        try
        {
            using var source = File.OpenRead(file);
            AtomicFile.Write(target, source.CopyTo);
            return new GallerySave(target, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new GallerySave(null, e.Message);
        }
    }

    private static string? AskUserDir()
    {
        var start = new ProcessStartInfo("xdg-user-dir") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("PICTURES");
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var answer = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? answer : null;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}

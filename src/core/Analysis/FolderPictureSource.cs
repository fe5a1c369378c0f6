using System.Buffers;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Core.Analysis;

/// <summary>
/// Serves pattern pictures from folders on disk: for a short code c, the first of "c.png", "c.jpg",
/// "c.jpeg" and "c/Preview.jpg" found in the folders, in the order given. The file is decoded on a
/// worker and handed over through the main-thread queue; a file that does not decode leaves the
/// picture transparent and is written to the log.
/// </summary>
public sealed class FolderPictureSource : IPatternPictureSource
{
    private static readonly SearchValues<char> CodeChars =
        SearchValues.Create("0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_-");

    private static readonly string[] Candidates = ["{0}.png", "{0}.jpg", "{0}.jpeg", "{0}/Preview.jpg"];

    private readonly string[] _folders;
    private readonly MainThreadQueue _mainThread;
    private readonly IAppLog _log;

    public FolderPictureSource(IEnumerable<string> folders, MainThreadQueue mainThread, IAppLog log)
    {
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(log);
        _folders = folders.Select(Path.GetFullPath).ToArray();
        _mainThread = mainThread;
        _log = log;
    }

    public PatternPicture? GetImage(string imageShortCode, int preferWidth, int preferHeight)
    {
        // A short code is a file name, never a path: nothing may lead out of the folders.
        if (string.IsNullOrEmpty(imageShortCode) || imageShortCode.AsSpan().ContainsAnyExcept(CodeChars))
        {
            _log.Log($"picture short code refused: \"{imageShortCode}\"", LogType.Warning);
            return null;
        }

        var path = Find(imageShortCode);
        if (path is null)
        {
            return null;
        }

        var picture = new PatternPicture(preferWidth, preferHeight);
        Job.Schedule(() => Load(path, picture));
        return picture;
    }

    private string? Find(string code)
    {
        foreach (var folder in _folders)
        {
            foreach (var candidate in Candidates)
            {
                var path = Path.Combine(folder, string.Format(System.Globalization.CultureInfo.InvariantCulture, candidate, code));
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }

        return null;
    }

    private void Load(string path, PatternPicture target)
    {
        try
        {
            var loaded = Picture.Load(path);
            _mainThread.Post(() => target.SetPicture(loaded));
        }
        catch (Exception ex) when (ex is PictureFormatException or IOException or UnauthorizedAccessException)
        {
            _mainThread.Post(() => _log.Log($"picture {path} could not be read: {ex.Message}", LogType.Error));
        }
    }
}

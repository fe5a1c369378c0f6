using Vostrel.Engine.Diagnostics;
using System.ComponentModel;
using System.Diagnostics;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Sharing;

/// <summary>
/// Opens a folder with the desktop's opener (xdg-open), passing the folder as its one argument and
/// never through a shell, so no character of a path is read as a command.
/// </summary>
public sealed class SystemFolderOpener(IAppLog? log = null, string opener = "xdg-open") : IFolderOpener
{
    private readonly IAppLog _log = log ?? NullAppLog.Instance;

    public bool OpenFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder) || !Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            _log.Log($"refused to open the folder \"{folder}\"", LogType.Warning);
            return false;
        }

        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(Path.GetFullPath(folder));
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Log($"no opener for folders ({opener}): {e.Message}", LogType.Warning);
            return false;
        }
    }
}

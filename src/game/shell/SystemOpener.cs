using System.ComponentModel;
using System.Diagnostics;
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Shell;

/// <summary>Opens links, mail addresses, local folders and files with the desktop's own opener.</summary>
public sealed class SystemOpener
{
    /// <summary>Where refused addresses and a missing opener are written down.</summary>
    public IAppLog Log { get; set; } = NullAppLog.Instance;

    /// <summary>Replaces the opener (tests record the addresses instead).</summary>
    public Action<Uri>? Override { get; set; }

    /// <summary>
    /// Opens an absolute http, https or mailto address, or a file: address of a folder or file that
    /// exists on this machine; anything else is refused.
    /// </summary>
    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || address.Scheme is not ("http" or "https" or "mailto" or "file"))
        {
            Log.Log($"refused to open {address}", LogType.Warning);
            return false;
        }
        if (address.IsFile)
        {
            return OpenPath(address.LocalPath);
        }
        return Start(address, address.AbsoluteUri);
    }

    /// <summary>Opens a local folder or file that exists (a relative path is taken from the working folder).</summary>
    public bool OpenPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Log($"refused to open {path}: {e.Message}", LogType.Warning);
            return false;
        }
        // Remote (UNC) paths and anything that is not there are not opened: the opener would fetch or guess.
        if (full.StartsWith(@"\\", StringComparison.Ordinal) || !(File.Exists(full) || Directory.Exists(full)))
        {
            Log.Log($"refused to open {full}: no such local file or folder", LogType.Warning);
            return false;
        }
        // A full path starts with the root, never with "-", so the opener cannot read it as an option.
        return Start(new Uri(full), full);
    }

    private bool Start(Uri address, string argument)
    {
        if (Override is { } recorder)
        {
            recorder(address);
            return true;
        }
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            // One argument, never through a shell, so the address cannot add options or commands.
            start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Log($"no opener for {address.Scheme}: {e.Message}", LogType.Warning);
            return false;
        }
    }
}

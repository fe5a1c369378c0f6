using System.ComponentModel;
using System.Diagnostics;
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Shell;

/// <summary>Opens links and mail addresses with the desktop's own opener.</summary>
public sealed class SystemOpener
{
    /// <summary>Where refused addresses and a missing opener are written down.</summary>
    public IAppLog Log { get; set; } = NullAppLog.Instance;

    /// <summary>Replaces the opener (tests record the addresses instead).</summary>
    public Action<Uri>? Override { get; set; }

    /// <summary>Opens an absolute http, https or mailto address; anything else is refused.</summary>
    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || address.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Log($"refused to open {address}", LogType.Warning);
            return false;
        }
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
            start.ArgumentList.Add(address.AbsoluteUri);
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

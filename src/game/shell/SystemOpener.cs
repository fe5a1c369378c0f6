using System.ComponentModel;
using System.Diagnostics;
using Vostrel.Engine.Diagnostics;

namespace Vostrel.Stitch.Shell;

/// <summary>Opens links and mail addresses with the desktop's own opener.</summary>
public static class SystemOpener
{
    /// <summary>Replaces the opener (tests record the addresses instead).</summary>
    public static Action<Uri>? Override { get; set; }

    /// <summary>Opens an absolute http, https or mailto address; anything else is refused.</summary>
    public static bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || address.Scheme is not ("http" or "https" or "mailto"))
        {
            GLOBAL.Log($"refused to open {address}", LogType.Warning);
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
            GLOBAL.Log($"no opener for {address.Scheme}: {e.Message}", LogType.Warning);
            return false;
        }
    }
}

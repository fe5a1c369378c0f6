using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Raylib;

namespace Vostrel.Stitch.Window.Tests.Screen;

/// <summary>
/// Drives the real window's mouse with xdotool while the host keeps running frames: a press is
/// held for a few frames (a press and release inside one frame would be missed).
/// </summary>
internal sealed class XDo(RaylibHost host, string title)
{
    private string? _window;

    /// <summary>Left click at a window point (pixels from the window's top-left corner).</summary>
    public void Click(Vector2 point)
    {
        Run("mousemove", "--window", Window, Num(point.X), Num(point.Y));
        host.RunFrames(2);
        Run("mousedown", "1");
        host.RunFrames(2);
        Run("mouseup", "1");
        host.RunFrames(3);
    }

    private string Window => _window ??= FindWindow();

    private string FindWindow()
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var found = Run("search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0)
            {
                return found[0];
            }

            host.RunFrames(2);
        }

        throw new InvalidOperationException($"no window named \"{title}\"");
    }

    private string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        while (!process.WaitForExit(5))
        {
            host.RunFrame();
        }

        return output;
    }

    private static string Num(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Raylib;

namespace Vostrel.Stitch.Window.Tests.Support;

/// <summary>
/// Drives the real window's mouse with xdotool while the host keeps running frames: a press is
/// held for a few frames, since a press and release inside one frame would be missed.
/// </summary>
internal sealed class XDo(RaylibHost host, string title)
{
    // Each step is held for a few frames and at least this long, so uncapped fast frames never
    // see a press and its release in one poll of the window's events.
    private const double StepMilliseconds = 40;

    private string? _window;

    /// <summary>Runs at least <paramref name="frames"/> frames and at least one step's time.</summary>
    private void Settle(int frames)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames || clock.Elapsed.TotalMilliseconds < StepMilliseconds; i++)
        {
            host.RunFrame();
        }
    }

    /// <summary>Left click at a window point (pixels from the window's top-left corner).</summary>
    public void Click(Vector2 point)
    {
        Run("mousemove", "--window", Window, Num(point.X), Num(point.Y));
        Settle(2);
        Run("mousedown", "1");
        Settle(2);
        Run("mouseup", "1");
        Settle(3);
    }

    /// <summary>Moves the pointer to a window point without pressing.</summary>
    public void Move(Vector2 point)
    {
        Run("mousemove", "--window", Window, Num(point.X), Num(point.Y));
        Settle(3);
    }

    /// <summary>A left-button drag through the points, a few frames per step.</summary>
    public void Drag(IReadOnlyList<Vector2> points)
    {
        Run("mousemove", "--window", Window, Num(points[0].X), Num(points[0].Y));
        Settle(2);
        Run("mousedown", "1");
        Settle(2);
        foreach (var point in points.Skip(1))
        {
            Run("mousemove", "--window", Window, Num(point.X), Num(point.Y));
            Settle(1);
        }
        Run("mouseup", "1");
        Settle(3);
    }

    /// <summary>Holds a key (an xdotool key name) for a couple of frames.</summary>
    public void Key(string name)
    {
        Run("keydown", "--window", Window, name);
        Settle(2);
        Run("keyup", "--window", Window, name);
        Settle(2);
    }

    /// <summary>Types the text a character at a time, with frames between, so none is lost from the window's input queue.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            Run("type", "--window", Window, c.ToString());
            Settle(1);
        }
    }

    /// <summary>A drag with the right button: the board moves with it.</summary>
    public void Pan(Vector2 from, Vector2 to)
    {
        Run("mousemove", "--window", Window, Num(from.X), Num(from.Y));
        Settle(2);
        Run("mousedown", "3");
        Settle(2);
        for (var i = 1; i <= 4; i++)
        {
            var p = Vector2.Lerp(from, to, i / 4f);
            Run("mousemove", "--window", Window, Num(p.X), Num(p.Y));
            Settle(1);
        }
        Settle(3);
        Run("mouseup", "3");
        Settle(3);
    }

    /// <summary>The X id of the window, as xdotool prints it.</summary>
    public string Window => _window ??= FindWindow();

    private string FindWindow()
    {
        for (var attempt = 0; attempt < 50; attempt++)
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

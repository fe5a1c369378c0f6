using System.Diagnostics;
using System.Globalization;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Raylib;
using Vostrel.Stitch.Shell;

namespace Vostrel.Bench;

/// <summary>
/// Time from process start to the first drawn lobby frame, with the embedded backend and a fresh
/// data folder and then with the same (warm) folder, against the time a process takes to open an
/// empty window and draw one frame. Each figure is the median of a few child processes on one
/// virtual display (started here when there is none). The game is the build ./play runs (named by
/// <c>VOSTREL_BENCH_GAME</c>, which ./bench sets), else the one beside this program.
/// </summary>
public static class StartBench
{
    private const string EmptyWindowArg = "--empty-window";
    private const string DrawnLine = "drawn";
    private const int Runs = 5;
    private const string GameVariable = "VOSTREL_BENCH_GAME";

    public static int Run(string[] args)
    {
        if (args.Contains(EmptyWindowArg))
        {
            return DrawEmptyWindow();
        }

        using var display = VirtualDisplay.StartIfNeeded();
        var baseDir = AppContext.BaseDirectory;
        var game = Environment.GetEnvironmentVariable(GameVariable) is { Length: > 0 } named ? named : Path.Combine(baseDir, "Vostrel.Stitch.dll");
        Console.WriteLine("game: " + game);
        var bench = Path.Combine(baseDir, "Vostrel.Bench.dll");

        // One untimed pass of each warms the disk cache, so no figure pays for the first read of the files.
        Measure(bench, ["start", EmptyWindowArg], DrawnLine, display);
        var warmup = NewFolder();
        Measure(game, ["--data", warmup, "--quit-after-lobby"], GameStart.LobbyDrawnLine, display);
        Directory.Delete(warmup, true);

        var empty = new List<double>();
        var fresh = new List<double>();
        var warm = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            empty.Add(Measure(bench, ["start", EmptyWindowArg], DrawnLine, display));
            var folder = NewFolder();
            fresh.Add(Measure(game, ["--data", folder, "--quit-after-lobby"], GameStart.LobbyDrawnLine, display));
            warm.Add(Measure(game, ["--data", folder, "--quit-after-lobby"], GameStart.LobbyDrawnLine, display));
            Directory.Delete(folder, true);
        }

        var e = Median(empty);
        var f = Median(fresh);
        var w = Median(warm);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"empty window:        {e * 1000:F0} ms (median of {Runs})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start, fresh folder: {f * 1000:F0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start, warm folder:  {w * 1000:F0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start fresh / empty window: {f / e:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start warm / empty window: {w / e:F2}"));
        return 0;
    }

    private static int DrawEmptyWindow()
    {
        using var host = new RaylibHost(new HostOptions { Title = "empty", Width = 600, Height = 960 });
        host.Open();
        host.RunFrame();
        Console.WriteLine(DrawnLine);
        return 0;
    }

    /// <summary>Seconds from starting the process to the line on its output; the process is then left to end.</summary>
    private static double Measure(string dll, string[] args, string line, VirtualDisplay? display)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display.Name;
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + dll);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? seen = null;
        while (process.StandardOutput.ReadLine() is { } output)
        {
            if (seen is null && output.Trim() == line)
            {
                seen = clock.Elapsed.TotalSeconds;
            }
        }
        process.WaitForExit();
        return seen ?? throw new InvalidOperationException($"{Path.GetFileName(dll)} ended (code {process.ExitCode}) without \"{line}\"");
    }

    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vostrel-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}

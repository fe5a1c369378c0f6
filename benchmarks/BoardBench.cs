using System.Diagnostics;
using System.Globalization;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Screen;

namespace Vostrel.Bench;

/// <summary>
/// The stitching screen in the real window at 1280 x 1024 with the frame cap lifted: a 300 x 300
/// pattern of 24 colours, half stitched, at full zoom-out and at the middle zoom step, against an
/// empty frame (clear and present) of the same window; then 1,000 single-cell progress updates,
/// each followed by a frame that uploads the progress picture once, against the plain frames between them. Without a display it runs itself
/// again under Xvfb. <c>./bench board FOLDER</c> also saves a screenshot of each board view there.
/// </summary>
internal static class BoardBench
{
    private const int Size = 300;
    private const int Colours = 24;
    private const int Warmup = 5;
    private const int Rounds = 10;
    private const int Frames = 300;
    private const int Updates = 1000;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return UnderXvfb(args);
        }

        using var host = new RaylibHost(new HostOptions { Title = "board bench", Width = 1280, Height = 1024, Audio = false });
        host.Open();
        var stage = host.Stage;
        stage.TargetFrameRate = 0;
        Console.WriteLine($"window {stage.Layout.ScreenSize.X} x {stage.Layout.ScreenSize.Y} px, frame cap lifted");

        string? shots = args.Length > 0 ? args[0] : null;
        var controller = new StitchController(stage.Tasks, NullAppLog.Instance);
        var screen = StitchScreen.Build(stage.Root, controller, ScreenArt.Load(), new BoardModes(), new Vostrel.Stitch.Account.OfflineAccount());
        var pattern = MakePattern();
        var progress = new ProgressData(Size, Size);
        for (int i = 0; i < progress.pixels.Length / 2; i++)
        {
            progress.pixels[i] = pattern.Pixels[i];
        }

        controller.SetData(new PatternMeta(1, "bench", Size, Size, Colours), pattern, progress);
        for (int i = 0; i < 600 && !(controller.taskCompleted && screen.Layers.Progress.currentTexture is not null); i++)
        {
            host.RunFrame();
        }

        // The three views take turns in short rounds, so a change in the machine's load falls on
        // all of them alike instead of on whichever happened to be measured at the time.
        var zoom = screen.Zoom;
        var views = new (string Name, Action Show)[]
        {
            ("empty frame (clear and present)", () => screen.Root.SetActive(false)),
            ("board, whole view", () =>
            {
                screen.Root.SetActive(true);
                zoom.ManualZoom(zoom.MinScale);
            }),
            ("board, middle zoom step", () =>
            {
                screen.Root.SetActive(true);
                zoom.ManualZoom(zoom.StepScales[1]);
                zoom.FixGridPosition();
            }),
        };
        var times = views.Select(_ => new List<double>()).ToArray();
        var cpu = new double[views.Length];
        using var self = Process.GetCurrentProcess();
        for (int round = 0; round < Rounds; round++)
        {
            for (int v = 0; v < views.Length; v++)
            {
                views[v].Show();
                host.RunFrames(Warmup);
                self.Refresh();
                var cpuBefore = self.TotalProcessorTime;
                for (int i = 0; i < Frames / Rounds; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    host.RunFrame();
                    times[v].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }

                self.Refresh();
                cpu[v] += (self.TotalProcessorTime - cpuBefore).TotalMilliseconds;
            }
        }

        var medians = new double[views.Length];
        for (int v = 0; v < views.Length; v++)
        {
            times[v].Sort();
            medians[v] = times[v][times[v].Count / 2];
            Console.WriteLine(Line(views[v].Name, medians[v]) + string.Create(
                CultureInfo.InvariantCulture,
                $"  (10th to 90th percentile {times[v][times[v].Count / 10]:0.000} to {times[v][times[v].Count * 9 / 10]:0.000} ms; processor time of all threads {cpu[v] / times[v].Count:0.0} ms a frame)"));
        }

        double empty = medians[0], zoomedOut = medians[1], mid = medians[2];
        views[1].Show();
        Shot(host, shots, "whole.png");
        views[2].Show();
        Shot(host, shots, "mid.png");

        // One single-cell change, one upload at the next frame, a thousand times; each update frame
        // is followed by a plain one, so both see the same load and their medians compare.
        var updated = new List<double>(Updates);
        var plain = new List<double>(Updates);
        var change = new PixelData[1];
        for (int i = 0; i < Updates; i++)
        {
            int cell = (progress.pixels.Length / 2) + i;
            change[0] = new PixelData(cell, new CellPosition(cell % Size, cell / Size), pattern.Pixels[cell]);
            long start = Stopwatch.GetTimestamp();
            screen.Layers.DrawPixels(change);
            host.RunFrame();
            updated.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            start = Stopwatch.GetTimestamp();
            host.RunFrame();
            plain.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        updated.Sort();
        plain.Sort();
        double perUpdate = updated[Updates / 2];
        Console.WriteLine(Line($"{Updates} single-cell updates, each with its frame and one upload", perUpdate) + "  (median)");
        Console.WriteLine(Line("  of which the upload and change (over the plain frame between)", Math.Max(0, perUpdate - plain[Updates / 2])));

        double worst = Math.Max(zoomedOut, mid);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames per second at the slower zoom: {1000 / worst:0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"board {Size}x{Size} / empty frame: {worst / empty:0.00}"));
        return 0;
    }

    private static void Shot(RaylibHost host, string? folder, string name)
    {
        if (folder is not null)
        {
            host.Screenshot(Path.Combine(folder, name));
        }
    }

    private static string Line(string what, double ms) => string.Create(CultureInfo.InvariantCulture, $"{what,-60} {ms,8:0.000} ms");

    private static PatternData MakePattern()
    {
        var palette = new Color32[Colours];
        for (int i = 0; i < Colours; i++)
        {
            palette[i] = new Color32((byte)(40 + (i * 9)), (byte)(200 - (i * 7)), (byte)(90 + ((i * 37) % 150)), 255);
        }

        var pixels = new int[Size * Size];
        var random = new Random(7);
        for (int i = 0; i < pixels.Length; i++)
        {
            int x = i % Size, y = i / Size;
            pixels[i] = ((x / 12) + (y / 9) + (random.Next(8) == 0 ? 1 : 0)) % Colours;
        }

        return new PatternData(pixels, palette, Size, Size);
    }

    /// <summary>Runs this benchmark again inside a fresh X server at 1280 x 1024.</summary>
    private static int UnderXvfb(string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", Environment.ProcessPath!, Environment.GetCommandLineArgs()[0], "board" }.Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started");
        process.WaitForExit();
        return process.ExitCode;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
/// each followed by a frame that uploads the progress picture once. Without a display it runs itself
/// again under Xvfb.
/// </summary>
internal static class BoardBench
{
    private const int Size = 300;
    private const int Colours = 24;
    private const int Warmup = 30;
    private const int Frames = 300;
    private const int Updates = 1000;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return UnderXvfb();
        }

        using var host = new RaylibHost(new HostOptions { Title = "board bench", Width = 1280, Height = 1024, Audio = false });
        host.Open();
        var stage = host.Stage;
        stage.TargetFrameRate = 0;
        Console.WriteLine($"window {stage.Layout.ScreenSize.X} x {stage.Layout.ScreenSize.Y} px, frame cap lifted");

        double empty = Measure(host, "empty frame (clear and present)");

        var controller = new StitchController(stage.Tasks, NullAppLog.Instance);
        var screen = StitchScreen.Build(stage.Root, controller, ScreenArt.Load(), new BoardModes(), UserManagerAccount.Instance);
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

        var zoom = screen.Zoom;
        zoom.ManualZoom(zoom.MinScale);
        double zoomedOut = Measure(host, $"board, whole view (scale {zoom.CurrentScale:0.00})");
        zoom.ManualZoom(zoom.StepScales[1]);
        zoom.FixGridPosition();
        double mid = Measure(host, $"board, middle zoom step (scale {zoom.CurrentScale:0.00})");

        // One single-cell change, one upload at the next frame, a thousand times.
        var watch = Stopwatch.StartNew();
        var change = new PixelData[1];
        for (int i = 0; i < Updates; i++)
        {
            int cell = (progress.pixels.Length / 2) + i;
            change[0] = new PixelData(cell, new CellPosition(cell % Size, cell / Size), pattern.Pixels[cell]);
            screen.Layers.DrawPixels(change);
            host.RunFrame();
        }

        watch.Stop();
        double perUpdate = watch.Elapsed.TotalMilliseconds / Updates;
        Console.WriteLine(Line($"{Updates} single-cell updates, each with its frame and one upload", perUpdate));
        Console.WriteLine(Line("  of which the upload and change (over a plain frame)", Math.Max(0, perUpdate - mid)));

        double worst = Math.Max(zoomedOut, mid);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames per second at the slower zoom: {1000 / worst:0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"board {Size}x{Size} / empty frame: {worst / empty:0.00}"));
        return 0;
    }

    private static double Measure(RaylibHost host, string what)
    {
        host.RunFrames(Warmup);
        var times = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(times);
        double median = times[Frames / 2];
        Console.WriteLine(Line(what, median) + string.Create(CultureInfo.InvariantCulture, $"  (90th percentile {times[Frames * 9 / 10]:0.000} ms)"));
        return median;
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
    private static int UnderXvfb()
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", Environment.ProcessPath!, Environment.GetCommandLineArgs()[0], "board" })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started");
        process.WaitForExit();
        return process.ExitCode;
    }
}

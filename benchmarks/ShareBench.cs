/*
 * Times the export of a stitching replay to an mp4 while the window showing that replay keeps
 * drawing. Run builds the screen, gives the completion window a generated pattern with a stitching
 * order, and measures the window alone as a baseline. It then exports the same replay several
 * times through one ReplayExport, driving frames by hand until the export calls back. VideoLength
 * asks ffprobe how long each file plays, and the ratio of export time to that length is printed
 * last. Run returns 1 as soon as an export reports an error.
 */
using Vostrel.Stitch.Account;
using System.Diagnostics;
using System.Globalization;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Sandbox;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Sharing;

namespace Vostrel.Bench;

/// <summary>
/// A share's video of a finished 100 x 100 pattern, in the real window at the game's 30 frames a
/// second: the completion window replays the pattern (stitched in a player's order) while the
/// capture records its copy frame by frame into the encoder. Prints the window's frame rate during
/// the recording and, last, the export's wall time over the video's length. Without a display it
/// runs itself again under Xvfb.
/// </summary>
internal static class ShareBench
{
    private const int Size = 100;
    private const int Colours = 16;
    /// <summary>
    /// Counts the capped runs only; the loop adds one more with the cap lifted.
    /// </summary>
    private const int Runs = 2;

    /// <summary>The game's frame cap; the last run lifts it to show how fast capture and encoder can go together.</summary>
    private const int GameFrameRate = 30;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return BoardBench.UnderXvfb("share", args);
        }

        using var host = new RaylibHost(new HostOptions { Title = "share bench", Width = 1280, Height = 1024, Audio = false });
        host.Open();
        var stage = host.Stage;
        var controller = new StitchController(stage.Tasks, NullAppLog.Instance);
        var screen = StitchScreen.Build(stage.Root, controller, ScreenArt.Load(), new BoardModes(), new OfflineAccount());
        var pattern = MakePattern();
        var history = new PatternHistory(Size, Size);
        var order = 0;
        foreach (var stroke in PlayerOrder.Strokes(pattern))
        {
            foreach (var cell in stroke.Cells)
            {
                // Cells are indexed row by row, x + y * Size, the layout MakePattern uses for its
                // pixels: cell (3, 2) is entry 203. The value is the cell's place in the stitching
                // order, counted from 0 across strokes.
                history.cellsOrder[(int)cell.X + ((int)cell.Y * Size)] = order++;
            }
        }

        var window = screen.Congratulations!;
        window.ShowWindow(new PatternMeta(1, "bench", Size, Size, Colours), pattern, history);
        var replay = window.Replay!;
        var folder = Directory.CreateTempSubdirectory("vostrel-share-bench-");
        var art = CaptureArt.Load(screen.Art.Board, screen.Art.Rounded, screen.Art.Folder);
        var export = new ReplayExport(replay, replay._transformOrigin!, new CaptureOptions(art));
        double ratio = 0;

        // The same window without a recording, cap lifted: what the capture adds to a frame.
        stage.TargetFrameRate = 0;
        host.RunFrames(10);
        var idle = Stopwatch.StartNew();
        host.RunFrames(60);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window without a recording, frame cap lifted: {60 / idle.Elapsed.TotalSeconds:0.0} frames/s"));
        try
        {
            for (var run = 1; run <= Runs + 1; run++)
            {
                // With Runs at 2, passes 1 and 2 are capped and pass 3 is lifted.
                var lifted = run > Runs;
                stage.TargetFrameRate = lifted ? 0 : GameFrameRate;
                // Ten untimed frames let the new frame cap take effect before the clock starts.
                host.RunFrames(10);
                var path = Path.Combine(folder.FullName, $"run{run}.mp4");
                string? answer = null;
                var done = false;
                var frames = 0;
                var slowest = 0.0;
                var clock = Stopwatch.StartNew();
                // The callback ends the frame loop below; a null answer means success, other text
                // is the error.
                export.Video(path, a => (answer, done) = (a, true));
                // Taken after Video returns, so the time spent in that call counts towards the
                // export's wall time but not towards the slowest frame.
                var last = clock.Elapsed.TotalSeconds;
                while (!done)
                {
                    host.RunFrame();
                    frames++;
                    var now = clock.Elapsed.TotalSeconds;
                    slowest = Math.Max(slowest, now - last);
                    last = now;
                }

                var wall = clock.Elapsed.TotalSeconds;
                if (answer is not null)
                {
                    Console.Error.WriteLine("the video failed: " + answer);
                    return 1;
                }

                var length = VideoLength(path);
                if (!lifted)
                {
                    // Each capped run overwrites this, so the final line reports the last one.
                    // 1.00 means exporting took as long as the video plays.
                    ratio = wall / length;
                }

                // A capped run reports window frames drawn per second. The lifted run instead
                // counts 30 video frames per second of length: a 10 s video exported in 4 s gives
                // 75 frames/s.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{(lifted ? "frame cap lifted" : $"run {run} at {GameFrameRate} frames/s")}: video {length:0.00} s, export {wall:0.00} s, {(lifted ? "capture and encoder" : "window")} {(lifted ? length * 30 : frames) / wall:0.0} frames/s (slowest frame {slowest * 1000:0} ms), {new FileInfo(path).Length / 1024} KiB"));
            }
        }
        finally
        {
            // Also runs on the early return for a failed export, so the videos are removed either
            // way.
            folder.Delete(true);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"share video / replay length: {ratio:0.00}"));
        return 0;
    }

    private static double VideoLength(string path)
    {
        // Needs ffprobe on the path. These options make it print just the duration in seconds,
        // without section wrapper or key.
        var start = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-show_entries", "format=duration", "-of", "default=nw=1:nk=1", path })
        {
            start.ArgumentList.Add(a);
        }

        using var probe = Process.Start(start) ?? throw new InvalidOperationException("ffprobe could not be started");
        // Reading to the end before waiting keeps ffprobe from blocking on a full output pipe.
        var text = probe.StandardOutput.ReadToEnd();
        probe.WaitForExit();
        // ffprobe writes a decimal point whatever the locale; output that is not a number throws
        // here.
        return double.Parse(text.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>Concentric rings of 16 colours: every cell has one.</summary>
    private static PatternData MakePattern()
    {
        var palette = new Color32[Colours];
        for (var c = 0; c < Colours; c++)
        {
            // Channels stay within a byte for 16 colours: the last is (235, 65, 195). From an 18th
            // colour on, red would pass 255 and wrap.
            palette[c] = new Color32((byte)(40 + (c * 13)), (byte)(200 - (c * 9)), (byte)(90 + (c * 7 % 120)), 255);
        }

        var pixels = new int[Size * Size];
        for (var i = 0; i < pixels.Length; i++)
        {
            float x = (i % Size) - (Size / 2f), y = (i / Size) - (Size / 2f);
            // Each ring is 4 cells wide, measured from cell (50, 50). The corner at (0, 0) lies
            // about 70.7 away, which gives ring 17 and wraps to colour 1.
            pixels[i] = (int)(MathF.Sqrt((x * x) + (y * y)) / 4) % Colours;
        }

        return new PatternData(pixels, palette, Size, Size);
    }
}

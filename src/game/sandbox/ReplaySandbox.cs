/*
 * Drives a stitch game in a window from command-line arguments to finished export files, all
 * inside one method. Run starts the game on the host's stage, waits for the analysis, feeds
 * PlayerOrder's strokes to the controller and exports from the replay held by the completion
 * window. The order matters, because that replay is only taken once stitching has made the window
 * active. Each wait goes through Runner.Until, which runs host frames while it polls a condition.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Sharing;

namespace Vostrel.Stitch.Sandbox;

/// <summary>
/// A video and a picture of a pattern without playing it: the picture is analysed, stitched in a
/// player's order, and its replay exported as a share would capture it. Work files go to a
/// temporary folder that is removed afterwards, so nothing of the player's changes.
/// </summary>
public static class ReplaySandbox
{
    public const string Usage = "usage: --sandbox replay --picture FILE --size WxH --colors N [--video OUT.mp4] [--png OUT.png]";

    /// <summary>Seconds of the window's time the analysis and each export may take.</summary>
    private const double Patience = 300;

    /// <summary>
    /// Returns 2 for unusable arguments, 1 when the analysis, the completion or an export fails,
    /// and 0 otherwise.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, Func<HostOptions, IWindowHost> openWindow, Action<string> output, Action<string> errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(openWindow);
        var options = SandboxOptions.Parse(args, out var error);
        string? video = Value(args, "--video"), png = Value(args, "--png");
        if (options is null || (video is null && png is null))
        {
            // A parse error prints its reason and then the usage, as for "--size 3x9"; with good
            // options but no output path, error is null and the usage is printed alone.
            errors(error ?? Usage);
            if (error is not null)
            {
                errors(Usage);
            }

            return 2;
        }

        var work = Directory.CreateTempSubdirectory("vostrel-replay-");
        try
        {
            using var host = openWindow(new HostOptions { Title = "Vostrel Stitch replay", Width = 1100, Height = 900 });
            host.Open();
            var run = new Runner(host);
            var game = StitchSandbox.Start(host.Stage, options, new WorkFileStore(work.FullName));
            // Failure also ends the wait, so a bad picture does not use up the full patience; it
            // is therefore tested again afterwards.
            if (!run.Until(() => game.IsReady || game.Failure is not null) || game.Failure is not null)
            {
                errors(game.Failure ?? "The picture took too long to analyse.");
                return 1;
            }

            var controller = game.Controller;
            var strokes = 0;
            foreach (var stroke in PlayerOrder.Strokes(controller.CurrentData!))
            {
                // Strokes of one colour follow each other within a band, so the colour is set only
                // when it changes.
                if (controller.CurrentColorId != stroke.ColorId)
                {
                    controller.SetCurrentColor(stroke.ColorId);
                }

                if (stroke.Cells.Length == 1)
                {
                    controller.DrawPixel(stroke.Cells[0]);
                }
                else
                {
                    controller.DragingPixels(stroke.Cells);
                }

                // A frame now and then, so the window shows the work going on.
                if (++strokes % 40 == 0)
                {
                    host.RunFrame();
                }
            }

            // The replay and its origin are read only after the window has become active; a
            // missing part or a timeout counts as not completed.
            if (game.Screen.Congratulations is not { } window || !run.Until(() => window.SceneObject.ActiveSelf) || window.Replay is not { _transformOrigin: { } origin } replay)
            {
                errors("The pattern was stitched but did not complete.");
                return 1;
            }

            var export = new ReplayExport(replay, origin, new CaptureOptions(CaptureArt.Load(game.Screen.Art.Board, game.Screen.Art.Rounded, game.Screen.Art.Folder)));
            var failed = false;
            // The picture is exported before the video, and a failure of one does not stop the
            // other.
            foreach (var (path, kind) in new[] { (png, "picture"), (video, "video") })
            {
                if (path is null)
                {
                    continue;
                }

                var full = Path.GetFullPath(path);
                string? answer = null;
                // A null answer means success, so a separate flag has to tell when the callback
                // has run.
                var done = false;
                var started = TimeProvider.System.GetTimestamp();
                if (kind == "picture")
                {
                    export.Picture(full, a => (answer, done) = (a, true));
                }
                else
                {
                    export.Video(full, a => (answer, done) = (a, true));
                }

                if (!run.Until(() => done))
                {
                    answer = $"The {kind} took too long.";
                }

                if (answer is null)
                {
                    output($"{kind}: {full} ({TimeProvider.System.GetElapsedTime(started).TotalSeconds:0.0} s)");
                }
                else
                {
                    errors($"{kind}: {answer}");
                    failed = true;
                }
            }

            return failed ? 1 : 0;
        }
        finally
        {
            // Runs after early returns too, and after the host declared inside the try has been
            // disposed.
            work.Delete(true);
        }
    }

    private static string? Value(IReadOnlyList<string> args, string name)
    {
        // Stops one short of the end so a value can follow; a name in last place gives null.
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == name)
            {
                return args[i + 1];
            }
        }

        return null;
    }

    private sealed class Runner(IWindowHost host)
    {
        public bool Until(Func<bool> condition)
        {
            var start = TimeProvider.System.GetTimestamp();
            while (!condition())
            {
                // Gives up after 300 seconds, counted anew for each call, or as soon as RunFrame
                // returns false.
                if (TimeProvider.System.GetElapsedTime(start).TotalSeconds > Patience || !host.RunFrame())
                {
                    return false;
                }
            }

            return true;
        }
    }
}

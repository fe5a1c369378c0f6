using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Screen;

namespace Vostrel.Bench;

/// <summary>
/// The stitching screen in the real window at 1280 x 1024, for a 300 x 300 and a 1000 x 1000
/// pattern of 24 colours, half stitched, at the middle zoom step. In short rounds that take turns,
/// with the frame cap lifted: a frame while the board pans (every frame changes), and the floor,
/// the board material alone on one quad of the same rectangle and clip with nothing else on
/// screen, panned alike. Then, at the game's cap of 30 frames a second, the processor time of the
/// process per wall second while the screen is left alone for 5 s. Without a display it runs
/// itself again under Xvfb. <c>./bench board FOLDER</c> also saves a screenshot of each board there.
/// </summary>
internal static class BoardBench
{
    private const int Colours = 24;
    private const int Warmup = 5;
    private const int Rounds = 10;
    private const int FramesPerRound = 30;
    private const double IdleSeconds = 5;
    private static readonly int[] Sizes = [300, 1000];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return UnderXvfb("board", args);
        }

        using var host = new RaylibHost(new HostOptions { Title = "board bench", Width = 1280, Height = 1024, Audio = false });
        host.Open();
        var stage = host.Stage;
        stage.TargetFrameRate = 0;
        Console.WriteLine($"window {stage.Layout.ScreenSize.X} x {stage.Layout.ScreenSize.Y} px, frame cap lifted");

        string? shots = args.Length > 0 ? args[0] : null;
        var art = ScreenArt.Load();
        var boards = Sizes.Select(size => new Board(stage, art, size)).ToArray();
        for (int i = 0; i < 3000 && !boards.All(b => b.Ready); i++)
        {
            host.RunFrame();
        }

        if (!boards.All(b => b.Ready))
        {
            Console.Error.WriteLine("the boards were not built");
            return 1;
        }

        foreach (var board in boards)
        {
            board.Show(floor: false);
            board.Screen.Zoom.ManualZoom(board.Screen.Zoom.StepScales[1]);
            board.Screen.Zoom.FixGridPosition();
            host.RunFrames(Warmup);
            Settle(host);
            Shot(host, shots, $"board-{board.Size}.png");
            board.Show(floor: true);
            board.Pan(0);
            Shot(host, shots, $"floor-{board.Size}.png");
        }

        // The views take turns in short rounds, so a change in the machine's load falls on all of
        // them alike instead of on whichever happened to be measured at the time.
        var times = new List<double>[boards.Length, 2];
        for (int b = 0; b < boards.Length; b++)
        {
            times[b, 0] = [];
            times[b, 1] = [];
        }

        var layers = stage.Root.GetComponentsInChildren<Vostrel.Engine.UI.CachedLayer>(includeInactive: true);
        int redrawn = 0, redrawnAfterShowing = 0, measured = 0;
        int step = 0;
        for (int round = 0; round < Rounds; round++)
        {
            for (int b = 0; b < boards.Length; b++)
            {
                for (int mode = 0; mode < 2; mode++)
                {
                    var board = boards[b];
                    board.Show(floor: mode == 1);
                    for (int i = -Warmup; i < FramesPerRound; i++)
                    {
                        board.Pan(step++);
                        int renders = layers.Sum(l => l.Renders);
                        long start = Stopwatch.GetTimestamp();
                        host.RunFrame();
                        if (i >= 0)
                        {
                            times[b, mode].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                            measured += mode == 0 ? 1 : 0;
                            redrawn += layers.Sum(l => l.Renders) - renders;
                        }
                        else
                        {
                            redrawnAfterShowing += layers.Sum(l => l.Renders) - renders;
                        }
                    }
                }
            }
        }

        // The still panels beside the board are drawn from their copies; a copy drawn afresh while
        // panning means something on them changed. Hidden for the floor, the screen frees its copies,
        // so each showing draws them once in its first frames (not measured).
        Console.WriteLine($"cached panels redrawn while panning: {redrawn} times in {measured} measured frames ({redrawnAfterShowing} on showing the screen again)");

        // Idle: the game's frame cap, nothing touched; the process's own processor time.
        stage.TargetFrameRate = 30;
        var idle = new double[boards.Length];
        var drawn = new long[boards.Length];
        using var self = Process.GetCurrentProcess();
        for (int b = 0; b < boards.Length; b++)
        {
            boards[b].Show(floor: false);
            RunFor(host, 1.0);
            long framesBefore = stage.FramesDrawn;
            self.Refresh();
            var cpuBefore = self.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            RunFor(host, IdleSeconds);
            self.Refresh();
            idle[b] = (self.TotalProcessorTime - cpuBefore).TotalMilliseconds / wall.Elapsed.TotalSeconds;
            drawn[b] = stage.FramesDrawn - framesBefore;
        }

        var pan = new double[boards.Length];
        var alone = new double[boards.Length];
        for (int b = 0; b < boards.Length; b++)
        {
            pan[b] = Median(times[b, 0]);
            alone[b] = Median(times[b, 1]);
            string size = $"{boards[b].Size}x{boards[b].Size}";
            Console.WriteLine(Line($"board {size}, a frame while panning", times[b, 0]));
            Console.WriteLine(Line($"board {size}, board material alone on one quad", times[b, 1]));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"board {size}, idle for {IdleSeconds:0} s: {idle[b]:0.0} ms of processor time a second, {drawn[b]} frames drawn"));
        }

        for (int b = 0; b < boards.Length; b++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"board pan {boards[b].Size}x{boards[b].Size} / board alone: {pan[b] / alone[b]:0.00}"));
        }

        int big = Array.IndexOf(Sizes, 1000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"board pan 1000x1000: {1000 / pan[big]:0} fps"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"board pan 300x300 / board alone: {pan[0] / alone[0]:0.00}, idle: {idle[0]:0.0} ms/s"));
        return 0;
    }

    // Runs frames until ten in a row draw nothing: what eases in when a pattern opens (the
    // selected swatch) has played, and panning is measured on a settled screen.
    private static void Settle(RaylibHost host)
    {
        for (int i = 0, quiet = 0; i < 3000 && quiet < 10; i++)
        {
            long drawn = host.Stage.FramesDrawn;
            host.RunFrame();
            quiet = host.Stage.FramesDrawn == drawn ? quiet + 1 : 0;
        }
    }

    private static void RunFor(RaylibHost host, double seconds)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            host.RunFrame();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static string Line(string what, List<double> times)
    {
        var sorted = times.Order().ToArray();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{what,-56} {sorted[sorted.Length / 2],8:0.000} ms  (10th to 90th percentile {sorted[sorted.Length / 10]:0.000} to {sorted[sorted.Length * 9 / 10]:0.000} ms)");
    }

    private static void Shot(RaylibHost host, string? folder, string name)
    {
        if (folder is not null)
        {
            host.Screenshot(Path.Combine(folder, name));
        }
    }

    private static PatternData MakePattern(int size)
    {
        var palette = new Color32[Colours];
        for (int i = 0; i < Colours; i++)
        {
            palette[i] = new Color32((byte)(40 + (i * 9)), (byte)(200 - (i * 7)), (byte)(90 + ((i * 37) % 150)), 255);
        }

        var pixels = new int[size * size];
        var random = new Random(7);
        for (int i = 0; i < pixels.Length; i++)
        {
            int x = i % size, y = i / size;
            pixels[i] = ((x / 12) + (y / 9) + (random.Next(8) == 0 ? 1 : 0)) % Colours;
        }

        return new PatternData(pixels, palette, size, size);
    }

    /// <summary>Runs this benchmark again inside a fresh X server at 1280 x 1024.</summary>
    /// <summary>Runs the benchmark <paramref name="name"/> again in this program, on a display of Xvfb's.</summary>
    internal static int UnderXvfb(string name, string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", Environment.ProcessPath!, Environment.GetCommandLineArgs()[0], name }.Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>One stitching screen with its pattern, and the floor: its board material on a lone quad.</summary>
    private sealed class Board
    {
        private readonly StitchController _controller;
        private readonly SceneObject _floor;
        private readonly SceneObject _quad;

        public Board(Stage stage, ScreenArt art, int size)
        {
            Size = size;
            _controller = new StitchController(stage.Tasks, NullAppLog.Instance);
            Screen = StitchScreen.Build(stage.Root, _controller, art, new BoardModes(), new Vostrel.Stitch.Account.OfflineAccount());
            var pattern = MakePattern(size);
            var progress = new ProgressData(size, size);
            for (int i = 0; i < progress.pixels.Length / 2; i++)
            {
                progress.pixels[i] = pattern.Pixels[i];
            }

            _controller.SetData(new PatternMeta(size, "bench", size, size, Colours), pattern, progress);

            // Clipped like the board's viewport; the quad follows the board's rectangle.
            _floor = stage.Root.AddChild($"Floor {size}");
            _floor.AddComponent<Mask>();
            _quad = _floor.AddChild("Quad");
            _quad.AddComponent<Image>();
            _floor.SetActive(false);
        }

        public int Size { get; }

        public StitchScreen Screen { get; }

        public bool Ready => _controller.taskCompleted && Screen.Layers.Progress.currentTexture is not null;

        /// <summary>Shows the whole screen, or only the floor, and hides every other board.</summary>
        public void Show(bool floor)
        {
            foreach (var other in Screen.Root.Parent!.Children)
            {
                if (other.Name == "GamePlay" || other.Name.StartsWith("Floor ", StringComparison.Ordinal))
                {
                    other.SetActive(false);
                }
            }

            if (floor)
            {
                var board = Screen.Layers.Image;
                var image = _quad.GetComponent<Image>()!;
                image.Texture = board.Texture;
                image.Material = board.Material;
                image.UvRect = board.UvRect;
                image.Color = board.Color;
                _floor.SetActive(true);
            }
            else
            {
                Screen.Root.SetActive(true);
            }
        }

        /// <summary>Moves the board a little along a circle, as a pan would, and the floor's quad with it.</summary>
        public void Pan(int step)
        {
            float angle = step * 0.05f;
            var container = Screen.Zoom.Container!.Rect;
            container.Pivot = new Vector2(0.5f + (0.2f * MathF.Sin(angle)), 0.5f + (0.2f * MathF.Cos(angle)));
            Place(_floor.Rect, Screen.Viewport.Rect.WorldRect, default);
            Place(_quad.Rect, container.WorldRect, Screen.Viewport.Rect.WorldRect.Min);
        }

        private static void Place(RectTransform rect, Rect world, Vector2 parentOrigin)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = world.Min - parentOrigin;
            rect.SizeDelta = world.Size;
        }
    }
}

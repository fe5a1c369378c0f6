using System.Diagnostics;
using System.Globalization;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Stitch.Import;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Shell;

namespace Vostrel.Bench;

/// <summary>
/// A 4000 x 3000 JPEG photo made into a pattern in the whole game in a real window, with the embedded
/// backend on a fresh data folder: from the file reaching the game (dropped on the window) to the
/// stitching board drawn and playable, with the slider at 64 (about 64 x 64 cells in the photo's
/// proportions, 24 colours) and the price paid at the backend. The time the player spends choosing is
/// not in it: the slider is set and the confirm pressed in the frame the picture is shown.
/// Runs itself again under xvfb-run when there is no display.
/// </summary>
internal static class ImportBench
{
    private const int Runs = 5;
    private const float SliderValue = 64;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && args.All(a => a != "--no-xvfb"))
        {
            return LobbyBench.UnderXvfb("import");
        }
        var work = Directory.CreateTempSubdirectory("vostrel-import-bench-").FullName;
        try
        {
            var photo = Path.Combine(work, "photo.jpg");
            File.WriteAllBytes(photo, Photo(4000, 3000).EncodeJpeg(90));
            var content = RichContent(work);
            // The first run warms the code paths and the disk cache; it is reported but not counted.
            var warmup = Once(photo, content, Path.Combine(work, "warm-up"), uncapped: false);
            Report("warm-up", warmup);
            var capped = new List<Timing>();
            var uncapped = new List<Timing>();
            for (var run = 1; run <= Runs; run++)
            {
                // Alternating, so a busy machine weighs on both alike.
                capped.Add(Once(photo, content, Path.Combine(work, "capped" + run), uncapped: false));
                Report("run " + run, capped[^1]);
                uncapped.Add(Once(photo, content, Path.Combine(work, "uncapped" + run), uncapped: true));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"import: median of {Runs} runs at the game's 30 frames a second; goal under 400 ms. Without the frame cap (the work alone): {Median(uncapped):0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"import 4000x3000 -> board: {Median(capped):0} ms"));
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static void Report(string name, Timing timing) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {name,-8} picture shown {timing.Shown:0} ms, paid {timing.Paid:0} ms, board ready {timing.Board:0} ms ({timing.Pattern})"));

    private static double Median(List<Timing> times) => times.Select(t => t.Board).Order().ElementAt(times.Count / 2);

    private static Timing Once(string photo, string content, string data, bool uncapped)
    {
        var game = new GameStart(new GameStartOptions { DataFolder = data, ContentFolder = content });
        using var host = new RaylibHost(new HostOptions { Title = "import bench", Width = 600, Height = 960, Audio = false });
        try
        {
            game.Begin();
            // The tutorial would be the first window in the queue; this player has seen it.
            game.Settings.SetInt(LobbyTabView.TutorialKey, 1);
            host.Open();
            game.Build(host.Stage);
            Until(host, () => game.LobbyShown && Stitch.Account.UserManager.instance?.myInfo.currencies?.Coins > 0, 60);
            host.RunFrames(10);
            if (uncapped)
            {
                host.Stage.TargetFrameRate = 0;
            }

            var clock = Stopwatch.StartNew();
            host.DropFiles(photo);
            ImportView? view = null;
            Until(host, () => (view = host.Stage.Root.GetComponentInChildren<ImportView>()) is { IsApplying: true }, 10);
            var shown = clock.Elapsed.TotalMilliseconds;
            view!._sizeSlider!.Value = SliderValue;
            var pattern = $"{view._patternSize.x}x{view._patternSize.y} cells, {view._paletteSize} colours, {view.currentPrice} coins";
            view.OnUseThisImage();
            Until(host, () => view.IsDestroyed, 10);
            var paid = clock.Elapsed.TotalMilliseconds;
            Until(host, () => host.Stage.Root.GetComponentInChildren<MenuView>()?.Screen is { } screen
                && screen.Root.ActiveInHierarchy && screen.View.Controller is { taskCompleted: true } controller
                && controller.PatternSize == view._patternSize, 20);
            host.RunFrame();
            return new Timing(shown, paid, clock.Elapsed.TotalMilliseconds, pattern);
        }
        finally
        {
            game.Close();
            host.Close();
            game.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static void Until(RaylibHost host, Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"import bench: nothing happened within {seconds} s");
            }
            host.RunFrame();
        }
    }

    /// <summary>The shipped content with a starting wallet that pays for an import.</summary>
    private static string RichContent(string work)
    {
        var content = Path.Combine(work, "content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(content, "config", "rules.json"), """{"startWallet":{"Coins":5000,"Shields":3,"Cleaners":3,"Bombs":3,"Tips":3}}""");
        return content;
    }

    /// <summary>A photo-like picture: smooth colour gradients with some fine detail, so the codec has real work.</summary>
    private static Picture Photo(int width, int height)
    {
        var picture = new Picture(width, height);
        var random = new Random(11);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var noise = random.Next(24);
                picture.Pixels[(y * width) + x] = new Color32(
                    (byte)Math.Min(255, (x * 200 / width) + noise),
                    (byte)Math.Min(255, (y * 180 / height) + noise),
                    (byte)Math.Min(255, (((x + y) / 40) % 2 * 90) + 60 + noise),
                    255);
            }
        }
        return picture;
    }

    private readonly record struct Timing(double Shown, double Paid, double Board, string Pattern);
}

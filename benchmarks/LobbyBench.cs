using System.Diagnostics;
using System.Globalization;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Raylib;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Content;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Library;

namespace Vostrel.Bench;

/// <summary>
/// The lobby in a real window (1280 × 800, no frame cap): the median frame while a category page of
/// 150 pattern cards scrolls up and down, against the median empty frame in the same run; then every
/// album of the seed catalogue is opened and scrolled through and the process's memory is reported.
/// Without a display it runs itself again under xvfb-run. With --headless it scrolls the same page without a
/// window and reports the CPU side of a frame, allocations, texture uploads and draw calls.
/// </summary>
internal static class LobbyBench
{
    private const int Warmup = 20;
    private const int Frames = 600;
    private const int Rounds = 6;

    public static int Run(string[] args)
    {
        var headless = args.Contains("--headless");
        if (!headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && args.All(a => a != "--no-xvfb"))
        {
            return UnderXvfb();
        }
        var seed = SeedCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        if (seed.IsEmpty)
        {
            Console.Error.WriteLine("lobby: the seed catalogue was not found beside the benchmark");
            return 1;
        }
        LobbySandbox.UseFonts();
        if (headless)
        {
            return Headless(seed, args.Contains("--forever"));
        }
        using var host = new RaylibHost(new HostOptions { Title = "lobby bench", Width = 1280, Height = 800, TargetFrameRate = 0, Audio = false });
        host.Open();
        host.Stage.TargetFrameRate = 0;

        var setup = LobbySandbox.Build(host.Stage, BenchCatalogue(seed), null, 1000);
        host.RunFrames(30);
        var page = setup.Lobby.SceneObject.GetComponentsInChildren<CategoryView>()
            .First(v => v._patternsMeta is { Count: 150 });
        var scroll = page._scrollRect!;
        var placer = page.singleAlbumplacer!;
        // Let every picture of the page arrive once before timing.
        for (var i = 0; i <= 20; i++)
        {
            scroll.VerticalNormalizedPosition = 1 - (i / 20f);
            host.RunFrames(6);
        }
        var shownMax = 0;
        var skipped = new List<double>();
        var textures = new Dictionary<Texture, int>();
        var uploads = 0;
        var uploadsByName = new Dictionary<string, int>();
        // Empty and scrolling frames alternate in blocks, so a busy machine weighs on both alike; the
        // empty frame is the same window with the lobby switched off.
        var emptyTimes = new List<double>();
        var scrollTimes = new List<double>();
        var frame = 0;
        for (var round = 0; round < Rounds; round++)
        {
            setup.Lobby.SceneObject.SetActive(false);
            // Drawn every time: an unchanged frame would otherwise be left out and cost nothing.
            emptyTimes.AddRange(Measure(host, Frames / Rounds, _ => host.Stage.RequestRedraw()));
            setup.Lobby.SceneObject.SetActive(true);
            host.RunFrames(2);
            scrollTimes.AddRange(Measure(host, Frames / Rounds, i =>
            {
                // Down and up again over 200 frames: about 7 screens a second at 60 frames a second.
                var t = (frame++ % 200) / 100f;
                scroll.VerticalNormalizedPosition = t <= 1 ? 1 - t : t - 1;
                shownMax = Math.Max(shownMax, placer.ElementsShown.Count);
                if (i > 0)
                {
                    skipped.Add(host.Stage.HiddenQuadsSkipped);
                    foreach (var image in page.SceneObject.GetComponentsInChildren<Image>())
                    {
                        if (image.Texture is Texture texture)
                        {
                            var again = texture.UploadCount - textures.GetValueOrDefault(texture, texture.UploadCount);
                            uploads += again;
                            uploadsByName[texture.Name] = uploadsByName.GetValueOrDefault(texture.Name) + again;
                            textures[texture] = texture.UploadCount;
                        }
                    }
                }
            }));
        }
        var empty = Median(emptyTimes);
        var scrolling = Median(scrollTimes);
        var texturesSeen = textures.Count;

        // The tally must not keep released textures (and their pictures) alive for the memory figure.
        textures.Clear();

        foreach (var album in seed.Structure.albums)
        {
            setup.Library.OpenAlbum(album);
            host.RunFrames(20);
            if (setup.Lobby.PatternList is { _scrollRect: { } inside })
            {
                for (var i = 0; i <= 10; i++)
                {
                    inside.VerticalNormalizedPosition = 1 - (i / 10f);
                    host.RunFrames(4);
                }
            }
            setup.Lobby.PatternList?.OnExit();
            host.RunFrames(2);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        host.RunFrames(5);
        var memory = Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);
        var managed = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  managed heap {managed:0} MB ({committed:0} MB committed), preview textures {setup.Lobby.SceneObject.GetComponent<LobbyServices>()!.Textures.PreviewCount}"));

        Console.WriteLine($"lobby: 1280x800 window, median of {Frames} frames each, in {Rounds} alternating blocks after {Warmup} warm-up frames per block");
        Console.WriteLine(Line("empty frame", empty));
        Console.WriteLine(Line("scrolling 150 pattern cards", scrolling) + $", at most {shownMax} cards created at once");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  while scrolling: {Median(skipped):0} hidden quads left out a frame, {uploads} uploads of already shown textures ({string.Join(", ", uploadsByName.Where(u => u.Value > 0).Select(u => $"{u.Value} {(u.Key.Length > 0 ? u.Key : "unnamed")}"))}), {texturesSeen} textures seen"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  resident memory after browsing all {seed.Structure.albums.Count} albums (goal under 350 MB):"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lobby memory: {memory:0} MB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lobby scroll / empty frame: {scrolling / empty:0.00}"));
        return 0;
    }

    // The same scroll without a window: what the engine's CPU side of a frame costs (update, layout
    // and the scene walk of drawing into a renderer that only records), and how many calls a frame makes.
    private static int Headless(SeedCatalogue seed, bool forever)
    {
        var host = new HeadlessHost(new HostOptions { Width = 1280, Height = 800 });
        var setup = LobbySandbox.Build(host.Stage, BenchCatalogue(seed), null, 1000);
        host.Step(30);
        var page = setup.Lobby.SceneObject.GetComponentsInChildren<CategoryView>()
            .First(v => v._patternsMeta is { Count: 150 });
        var scroll = page._scrollRect!;
        var frame = 0;
        void Scroll()
        {
            var t = (frame++ % 200) / 100f;
            scroll.VerticalNormalizedPosition = t <= 1 ? 1 - t : t - 1;
        }
        // Let the pictures arrive from their workers, as the window's warm-up does in real time.
        for (var i = 0; i <= 20; i++)
        {
            scroll.VerticalNormalizedPosition = 1 - (i / 20f);
            var wait = Stopwatch.StartNew();
            while (wait.ElapsedMilliseconds < 100)
            {
                host.Step();
            }
        }
        do
        {
            var watch = new Stopwatch();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var times = new List<double>();
            var seen = new Dictionary<Texture, int>();
            var uploads = 0;
            for (var i = 0; i < Frames; i++)
            {
                Scroll();
                watch.Restart();
                host.Step();
                times.Add(watch.Elapsed.TotalMilliseconds);
                foreach (var call in host.Renderer.LastFrame)
                {
                    if (call.Texture is Texture t)
                    {
                        uploads += t.UploadCount - seen.GetValueOrDefault(t, t.UploadCount);
                        seen[t] = t.UploadCount;
                    }
                }
            }
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames / 1024.0;
            var calls = host.Renderer.LastFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"headless scroll: median {Median(times):0.000} ms a frame, {perFrame:0.0} KB allocated a frame, {uploads} uploads of already shown textures ({seen.Count} seen), {calls.Count} draw calls ({calls.Count(c => c.Kind == "text")} texts, {host.Stage.HiddenQuadsSkipped} hidden quads left out), {host.Root.SelfAndDescendants().Count()} objects"));
        }
        while (forever);
        return 0;
    }

    private static string Line(string name, double ms) => string.Create(CultureInfo.InvariantCulture, $"  {name,-30} {ms,8:0.000} ms");

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }

    private static double[] Measure(RaylibHost host, int frames, Action<int> beforeFrame)
    {
        for (var i = 0; i < Warmup; i++)
        {
            beforeFrame(i);
            host.RunFrame();
        }
        var times = new double[frames];
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            beforeFrame(i);
            watch.Restart();
            host.RunFrame();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    // The seed catalogue with one more category whose single album holds 150 of its patterns (repeated as needed).
    private static SeedCatalogue BenchCatalogue(SeedCatalogue seed)
    {
        var structure = seed.Structure;
        var ids = seed.Patterns.patternsMeta.Select(m => m.PatternId).ToList();
        var album = new Album { Id = 9000, Name = "Bench", PatternsId = Enumerable.Range(0, 150).Select(i => ids[i % ids.Count]).ToList() };
        if (structure.albums.All(a => a.Id != album.Id))
        {
            structure.albums.Add(album);
            structure.categories.Insert(0, new Category { Id = 9000, OrderId = -1, Name = "Bench", OneAlbum = true, Albums = [album.Id] });
        }
        return seed;
    }

    private static int UnderXvfb() => UnderXvfb("lobby");

    /// <summary>Runs the named benchmark again in a child process on a virtual display.</summary>
    internal static int UnderXvfb(string benchmark)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", self })
        {
            start.ArgumentList.Add(a);
        }
        if (!self.EndsWith("Vostrel.Bench", StringComparison.Ordinal))
        {
            start.ArgumentList.Add(typeof(LobbyBench).Assembly.Location);
        }
        start.ArgumentList.Add(benchmark);
        start.ArgumentList.Add("--no-xvfb");
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}

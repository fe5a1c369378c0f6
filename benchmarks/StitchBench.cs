using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Library;

namespace Vostrel.Bench;

/// <summary>
/// The stitch controller's heavy calls on a 300 x 300 pattern of 24 colours: the initial count,
/// a 12-cell bomb, a drag batch of 1,000 positions and taking away 1,000 mistakes. Each figure is
/// the median of many runs; allocations are counted on the calling thread per call. Then the
/// frame's share of saving a 1000 x 1000 board, handed to the writer and written in the frame.
/// </summary>
internal static class StitchBench
{
    private const int Size = 300;
    private const int Colours = 24;
    private const int Warmup = 30;
    private const int Runs = 300;

    public static int Run(string[] _)
    {
        var pattern = MakePattern();
        var meta = new PatternMeta(1, "bench", Size, Size, Colours);
        var scheduler = new StepScheduler();
        Job? lastJob = null;
        var controller = new StitchController(scheduler, NullAppLog.Instance, scheduleJob: work => lastJob = Job.Schedule(work));
        long reported = 0;
        controller.OnCellDrawn += changes => reported += changes.Count;

        void Start(ProgressData progress)
        {
            controller.SetData(meta, pattern, progress);
            lastJob!.Complete();
            scheduler.Tick(0);
        }

        Console.WriteLine($"stitch: {Size}x{Size} cells, {Colours} colours; median of {Runs} runs after {Warmup} warm-up runs");

        // The initial count, from SetData to a playable board: a worker job, the poll and the
        // adoption with its events. The board is half stitched with a tenth of it wrong.
        var started = MakeProgress(pattern, correctShare: 0.5, wrongShare: 0.1);
        var count = Measure(() => Start(started));
        Report("count (SetData to playable)", count, $"{controller.TotalMistakes} mistakes");

        var alone = new StitchCount();
        var pass = Measure(() => alone.Run(pattern, started));
        Report("count pass alone, on this thread", pass, $"{alone.CorrectPixels} correct");

        // A 12-cell bomb on an unstitched board, each on fresh cells.
        controller.BombBosterSize = 12;
        var centres = new List<Vector2>();
        for (var y = 6; y < Size - 6; y += 13)
        {
            for (var x = 6; x < Size - 6; x += 13)
            {
                centres.Add(new Vector2(x + 0.5f, y + 0.5f));
            }
        }

        var nextCentre = centres.Count;
        var bomb = Measure(
            prepare: () =>
            {
                if (nextCentre == centres.Count)
                {
                    Start(new ProgressData(Size, Size));
                    nextCentre = 0;
                }

                controller.CurrentBooster = BoosterType.Bombs;
                reported = 0;
            },
            run: () => controller.DrawPixel(centres[nextCentre++]));
        Report("bomb 12 wide", bomb, $"{reported} cells");

        // A drag over 1,000 cell centres in a row-by-row snake on fresh cells, with one colour:
        // its own cells become stitches, every other cell a mistake.
        var positions = new Vector2[1000];
        var nextCell = Size * Size;
        var drag = Measure(
            prepare: () =>
            {
                if (nextCell + positions.Length > Size * (Size - 2))
                {
                    Start(new ProgressData(Size, Size));
                    nextCell = 2 * Size;
                }

                controller.CurrentBooster = BoosterType.None;
                controller.SetCurrentColor(3);
                for (var i = 0; i < positions.Length; i++)
                {
                    var cell = nextCell + i;
                    var row = cell / Size;
                    var column = row % 2 == 0 ? cell % Size : Size - 1 - cell % Size;
                    positions[i] = new Vector2(column + 0.5f, row + 0.5f);
                }

                nextCell += positions.Length;
                reported = 0;
            },
            run: () => controller.DragingPixels(positions));
        Report("drag batch of 1000 positions", drag, $"{reported} cells changed");

        // Taking away 1,000 of the mistakes on a board where half the cells are wrong.
        var unstitch = Measure(
            prepare: () =>
            {
                if (controller.TotalMistakes < 1000)
                {
                    Start(MakeProgress(pattern, correctShare: 0.3, wrongShare: 0.5));
                }

                reported = 0;
            },
            run: () => controller.UnstichSeveral(1000));
        Report("UnstichSeveral(1000)", unstitch, $"{reported} cells changed");

        SaveFrame();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"count {Size}x{Size}: {count.Milliseconds:F3} ms"));
        return 0;
    }

    // The frame's share of a save on a 1000 x 1000 board: the batch that brings the changes to 20,
    // with the session handing copies of the records to the store's writer (that writer idle, as
    // after the last save), beside the same records written in the frame, as saves did before.
    private static void SaveFrame()
    {
        const int big = 1000;
        const int runs = 15;
        var folder = Directory.CreateTempSubdirectory("vostrel-save-bench-");
        var store = new WorkFileStore(folder.FullName);
        try
        {
            var random = new Random(5);
            var pixels = new int[big * big];
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = random.Next(Colours);
            }

            var data = new PatternData(pixels, new Color32[Colours], big, big);
            var meta = new PatternMeta(1, "bench", big, big, Colours);
            var progress = new ProgressData(big, big);
            for (var i = 0; i < pixels.Length / 2; i++)
            {
                progress.pixels[i] = pixels[i];
            }

            var session = new PatternSession(store);
            session.Start(meta, data, progress, new PatternHistory(big, big));
            var batch = Enumerable.Range(0, PatternSession.DefaultSaveFrequency)
                .Select(i => new PixelData(i, new CellPosition(i, 0), pixels[i])).ToArray();
            var folderName = WorkFileNames.PatternFolder(meta.PatternId);
            var handed = MeasureFew(runs, store.Flush, () => session.Record(batch));
            var written = MeasureFew(runs, store.Flush, () =>
            {
                store.WriteFile(meta, folderName, WorkFileNames.Meta);
                store.WriteFile(session.CurrentHistory!, folderName, WorkFileNames.History);
                store.WriteFile(progress, folderName, WorkFileNames.Progress);
            });
            var bytes = new FileInfo(store.GetFullPath(folderName, WorkFileNames.Progress, WorkFileNames.JsonExtension)).Length
                + new FileInfo(store.GetFullPath(folderName, WorkFileNames.History, WorkFileNames.JsonExtension)).Length;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"save frame {big}x{big}: {handed:F2} ms handed to the writer, {written:F1} ms written in the frame ({bytes / 1e6:F1} MB of progress and history; median of {runs})"));
        }
        finally
        {
            store.Flush();
            folder.Delete(recursive: true);
        }
    }

    private static double MeasureFew(int runs, Action prepare, Action run)
    {
        var times = new double[runs];
        for (var i = -2; i < runs; i++)
        {
            prepare();
            var start = Stopwatch.GetTimestamp();
            run();
            if (i >= 0)
            {
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        Array.Sort(times);
        return times[runs / 2];
    }

    private static (double Milliseconds, double BytesPerCall) Measure(Action run) => Measure(static () => { }, run);

    private static (double Milliseconds, double BytesPerCall) Measure(Action prepare, Action run)
    {
        var times = new double[Runs];
        long bytes = 0;
        for (var i = -Warmup; i < Runs; i++)
        {
            prepare();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            run();
            var elapsed = Stopwatch.GetElapsedTime(start);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= 0)
            {
                times[i] = elapsed.TotalMilliseconds;
                bytes += allocated;
            }
        }

        Array.Sort(times);
        return (times[Runs / 2], (double)bytes / Runs);
    }

    private static void Report(string name, (double Milliseconds, double BytesPerCall) figure, string detail) =>
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name}: {figure.Milliseconds:F3} ms, {figure.BytesPerCall:F0} bytes allocated per call ({detail})"));

    private static PatternData MakePattern()
    {
        var random = new Random(1234);
        var palette = new Color32[Colours];
        for (var i = 0; i < Colours; i++)
        {
            palette[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        }

        // Patches of colour like an analysed picture, with an empty border.
        var cells = new int[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var border = x < 2 || y < 2 || x >= Size - 2 || y >= Size - 2;
                cells[x + y * Size] = border ? -1 : (x / 7 + y / 5 * 3 + random.Next(2)) % Colours;
            }
        }

        return new PatternData(cells, palette, Size, Size);
    }

    private static ProgressData MakeProgress(PatternData pattern, double correctShare, double wrongShare)
    {
        var random = new Random(99);
        var progress = new ProgressData(Size, Size);
        for (var i = 0; i < pattern.Pixels.Length; i++)
        {
            var target = pattern.Pixels[i];
            if (target < 0)
            {
                continue;
            }

            var roll = random.NextDouble();
            progress.pixels[i] = roll < correctShare ? target : roll < correctShare + wrongShare ? (target + 1) % Colours : -1;
        }

        return progress;
    }
}

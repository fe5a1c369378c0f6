/*
 * Times the picture analysis against libimagequant called directly and prints medians for each
 * size. Run stops early when the native library is missing, then hands each entry of the size
 * table to RunSize, which builds one picture, one store in a temporary folder and one scheduler
 * for all its rounds. In each round TimeTask drives the whole task by ticking the scheduler until
 * the callback answers, TimeBareLiq makes the native calls alone, and the rescale, the JSON and
 * the file write are clocked separately. The ratio RunSize returns for the last size becomes the
 * closing line.
 */
using System.Diagnostics;
using System.Globalization;
using Vostrel.Engine.Files;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Serialization;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Interop;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Bench;

/// <summary>
/// A photo-like picture analysed into 150 x 150, 1000 x 1000 and 300 x 300 cells of 24 colours
/// through the whole analysis task (rescale, quantize, colour list, cells, record written), against
/// the bare libimagequant calls on the same rescaled buffer. Last line: the ratio of the medians at
/// 300 x 300.
/// </summary>
internal static class AnalysisBench
{
    /// <summary>
    /// Used both as the limit given to libimagequant and as the exact palette length TimeTask
    /// demands, so both sides are asked for the same number of colours.
    /// </summary>
    private const int Colors = 24;

    // Picture side, cells a side and runs; the headline size comes last.
    private static readonly (int Side, int Cells, int Runs)[] Sizes = [(512, 150, 15), (1024, 1000, 5), (512, 300, 15)];

    public static int Run(string[] args)
    {
        // Zero stands for "no override": a missing, unreadable or non-positive argument leaves
        // each size its own run count, while a positive one replaces the count for every size.
        var runs = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;
        if (!Liq.IsAvailable())
        {
            Console.Error.WriteLine("libimagequant is not installed (apt-get install libimagequant0)");
            return 1;
        }

        // Overwritten for each size, so after the loop it holds the ratio of the table's last
        // entry; reordering Sizes changes what the closing line reports.
        double last = 0;
        foreach (var (side, cells, defaultRuns) in Sizes)
        {
            last = RunSize(side, cells, runs > 0 ? runs : defaultRuns);
        }

        Console.WriteLine($"analysis/liq: {last.ToString("F3", CultureInfo.InvariantCulture)}");
        return 0;
    }

    private static double RunSize(int side, int cells, int runs)
    {
        var picture = PhotoLike(side, side, seed: 20240611);
        var folder = Directory.CreateTempSubdirectory("analysis-bench-").FullName;
        try
        {
            var store = new FolderStore(folder);
            var scheduler = new StepScheduler();
            var texture = new PatternTexture(new NoPictures(), new NoLibrary(), store, scheduler, NullAppLog.Instance);
            // Rescaled once, outside any timing, so the bare calls start from a buffer already at
            // cell size.
            var rescaled = PatternTexture.Rescale(picture, cells, cells);

            var task = new List<double>();
            var liq = new List<double>();
            var rescale = new List<double>();
            var write = new List<double>();
            var json = new List<double>();
            var ratios = new List<double>();
            // The two rounds below zero run everything but record nothing, which lets JIT
            // compilation and first-use costs pass. With 15 runs the loop goes round 17 times and
            // keeps 15 samples.
            for (var run = -2; run < runs; run++)
            {
                // Ids start at 98 and rise by one, so no round repeats a pattern id or meets id 1,
                // which the direct save below uses.
                var full = TimeTask(texture, scheduler, picture, cells, run + 100);
                var bare = TimeBareLiq(rescaled, cells);
                var sw = Stopwatch.StartNew();
                PatternTexture.Rescale(picture, cells, cells);
                var rescaleMs = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                store.SavePatternData(1, new PatternData(new int[cells * cells], new Color32[Colors], cells, cells));
                var writeMs = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                // The same record as in the save above, converted without touching the disk, so
                // the gap between the two medians is roughly the cost of the file work.
                JsonRecords.ToUtf8(new PatternData(new int[cells * cells], new Color32[Colors], cells, cells));
                var jsonMs = sw.Elapsed.TotalMilliseconds;

                if (run >= 0)
                {
                    task.Add(full);
                    liq.Add(bare);
                    rescale.Add(rescaleMs);
                    write.Add(writeMs);
                    json.Add(jsonMs);
                    // Both figures come from the same round, taken one right after the other, so a
                    // slow spell of the machine tends to weigh on both.
                    ratios.Add(full / bare);
                }
            }

            Console.WriteLine($"picture {side} x {side} -> {cells} x {cells} cells, {Colors} colours, {runs} runs (medians)");
            Console.WriteLine($"whole analysis task:   {Median(task):F2} ms (min {task.Min():F2}, max {task.Max():F2})");
            Console.WriteLine($"bare libimagequant:    {Median(liq):F2} ms (min {liq.Min():F2}, max {liq.Max():F2})");
            Console.WriteLine($"  rescale alone:       {Median(rescale):F3} ms");
            Console.WriteLine($"  Data JSON alone:     {Median(json):F3} ms");
            Console.WriteLine($"  Data write alone:    {Median(write):F3} ms (JSON, temporary file flushed to disk, rename)");
            Console.WriteLine($"median of run ratios:  {Median(ratios):F3}");
            // A ratio of medians, not the median of ratios printed just before. With tasks of 10,
            // 20 and 30 ms against 10, 5 and 6 ms, this gives 20 / 6 = 3.33, while the run ratios
            // 1, 4 and 5 have the median 4.
            var ratio = Median(task) / Median(liq);
            Console.WriteLine($"analysis/liq {cells}x{cells}: {ratio.ToString("F3", CultureInfo.InvariantCulture)}");
            return ratio;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Frames are stepped back to back, so the figure is the work, not the frame rate.
    private static double TimeTask(PatternTexture texture, StepScheduler scheduler, Picture picture, int cells, int id)
    {
        // The flag is separate from the result because the callback may deliver null; waiting for
        // a non-null result would then never end.
        PatternData? result = null;
        var answered = false;
        var meta = new PatternMeta(id, "", cells, cells, Colors);
        var sw = Stopwatch.StartNew();
        texture.CreatePatternData(meta, data => { result = data; answered = true; }, picture, repeat: true);
        while (!answered)
        {
            scheduler.Tick(0);
            // A frame loop leaves the core free between frames; a hot spin would steal it from the quantizer's threads.
            Thread.Yield();
        }

        var ms = sw.Elapsed.TotalMilliseconds;
        // Checked after the clock is read. A missing result or a palette of any other length ends
        // the benchmark, since its time would not be comparable.
        if (result is null || result.Palette.Length != Colors)
        {
            throw new InvalidOperationException($"the analysis gave {(result is null ? "none" : result.Palette.Length + " colours")}");
        }

        return ms;
    }

    private static unsafe double TimeBareLiq(Color32[] rescaled, int cells)
    {
        var indices = new byte[rescaled.Length];
        var sw = Stopwatch.StartNew();
        // The native side holds raw pointers to both arrays, so they stay pinned until the handles
        // declared inside this block are disposed. That disposal comes before the clock is read
        // and so counts as part of the bare time.
        fixed (Color32* bitmap = rescaled)
        fixed (byte* output = indices)
        {
            using var attr = Liq.liq_attr_create();
            Check(Liq.liq_set_max_colors(attr, Colors));
            using var image = Liq.liq_image_create_rgba(attr, bitmap, cells, cells, 0);
            using var result = Liq.liq_quantize_image(attr, image);
            if (result.IsInvalid)
            {
                throw new InvalidOperationException("no result");
            }

            // One byte per cell is enough because an index stays below 24.
            Check(Liq.liq_write_remapped_image(result, image, output, (nuint)indices.Length));
            var palette = *Liq.liq_get_palette(result);
            GC.KeepAlive(palette.count);
        }

        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Turns a native error code into an exception, so a failed call cannot pass as a fast run.
    /// </summary>
    private static void Check(LiqError error)
    {
        if (error != LiqError.Ok)
        {
            throw new InvalidOperationException(error.ToString());
        }
    }

    /// <summary>Gradients, noise and a few shapes, the same for the same seed.</summary>
    private static Picture PhotoLike(int width, int height, uint seed)
    {
        var picture = new Picture(width, height);
        var pixels = picture.Pixels;
        var state = seed;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // A xorshift step. It never reaches zero from a non-zero seed, but a seed of zero
                // would stay zero and make the noise a constant -12. Otherwise the remainder 0 to
                // 24 becomes noise from -12 to 12.
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                var noise = (int)(state % 25) - 12;
                var r = (x * 255 / width) + noise;
                var g = (y * 200 / height) + 30 + noise;
                var b = 160 - (x * 80 / width) + (y * 60 / height) + noise;
                // A sun, a hill and a house.
                var dx = x - 380;
                var dy = y - 110;
                // The first matching shape wins: the hill is tested before the house and so hides
                // the part of the house below its edge. Positions are in pixels and do not scale,
                // so a larger picture has the shapes at the same size near its top left.
                if ((dx * dx) + (dy * dy) < 60 * 60)
                {
                    (r, g, b) = (250 + (noise / 3), 210 + noise, 60 + noise);
                }
                else if (y > 330 + (int)(40 * Math.Sin(x / 60.0)))
                {
                    (r, g, b) = (40 + (x / 8) + noise, 140 - ((y - 330) / 4) + noise, 50 + noise);
                }
                else if (x is > 90 and < 220 && y is > 230 and < 360)
                {
                    (r, g, b) = ((x / 20 % 2 == 0 ? 170 : 150) + noise, 60 + noise, 45 + noise);
                }

                pixels[(y * width) + x] = new Color32(Clamp(r), Clamp(g), Clamp(b), 255);
            }
        }

        return picture;
    }

    /// <summary>
    /// Gradient plus noise can leave the byte range: red reaches 254 + 12 = 266, which a bare cast
    /// would wrap to 10.
    /// </summary>
    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);

    /// <summary>
    /// Works on a sorted copy. An even count averages the middle two, so 1, 2, 4, 10 gives 3. An
    /// empty list would fail on the index, but callers have at least one recorded run.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>Writes "Data" the way work files are written: a temporary file, flushed to disk, renamed over the old one.</summary>
    private sealed class FolderStore(string root) : IPatternStore
    {
        public void SavePatternData(int patternId, PatternData data)
        {
            var path = Path.Combine(root, "PatternsData", patternId.ToString(CultureInfo.InvariantCulture), "Data");
            AtomicFile.WriteAllBytes(path, JsonRecords.ToUtf8(data));
        }
    }

    /// <summary>
    /// Finds no picture, as TimeTask passes its own picture to the call.
    /// </summary>
    private sealed class NoPictures : IPatternPictureSource
    {
        public PatternPicture? GetImage(string imageShortCode, int preferWidth, int preferHeight) => null;
    }

    private sealed class NoLibrary : IPatternLibrary
    {
        public PatternData? GetPatternData(int patternId) => null;

        public ProgressData? GetProgressData(int patternId) => null;

        public void Save()
        {
        }
    }
}

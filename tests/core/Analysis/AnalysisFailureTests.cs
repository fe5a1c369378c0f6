/*
 * Checks how an analysis ends when its input, its picture or its store fails, and that a photo
 * handed in directly needs no file. Each test builds its own AnalysisHarness, whose Analyse steps
 * frames until the callback answers and a few more after that, so a second answer would be
 * counted. The results are then read from the answer, the in-memory store and the two logs. In the
 * failure theory the order matters: files are written before the preview is requested.
 */
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests.Analysis;

public class AnalysisFailureTests
{
    private const int Id = 12;

    public static TheoryData<string> Failures => new(
        "zero_colours", "one_colour", "missing_picture", "undecodable_picture", "picture_never_arrives");

    /// <summary>Every way an analysis can fail answers exactly once with none and stores nothing.</summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void FailedAnalysisAnswersNoneOnce(string failure)
    {
        // The placeholder source never reads the folder, so the picture written below stays unseen
        // and the preview remains transparent.
        using var harness = failure == "picture_never_arrives"
            ? new AnalysisHarness(_ => new CountingPictureSource())
            : new AnalysisHarness();
        // The art holds four colours, so asking for 4 leaves the picture as the only cause of
        // failure; 0 and 1 fail by the count itself.
        var asked = failure switch { "zero_colours" => 0, "one_colour" => 1, _ => 4 };
        var meta = new PatternMeta(Id, "", 4, 4, asked);
        var picture = FixturePictures.FromArt("RRBB", "RRBB", "GGYY", "GGYY");
        switch (failure)
        {
            case "undecodable_picture":
                // The file exists and starts like a PNG, so it is found and only the decoding
                // fails.
                File.WriteAllBytes(Path.Combine(harness.Folder, $"{Id}.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5]);
                break;
            case "missing_picture":
                break;
            default:
                harness.WritePicture(Id, picture);
                break;
        }

        // With the preview already decoded, the colour count is the one thing left that can fail.
        if (failure is "zero_colours" or "one_colour")
        {
            harness.LoadPreview(meta);
        }

        static bool IsReadError((string Message, LogType Type) e) =>
            e.Type == LogType.Error && e.Message.Contains("could not be read", StringComparison.Ordinal);
        if (failure == "undecodable_picture")
        {
            // Let the decode fail first, so the analysis certainly sees a picture that stays transparent.
            Assert.NotNull(harness.Texture.GetPreview(meta, false));
            Assert.True(harness.RunUntil(() => harness.AppLog.Entries.Any(IsReadError)), "the decode error was never reported");
        }

        var answer = harness.Analyse(meta);

        Assert.Equal(1, answer.Calls);
        Assert.Null(answer.Data);
        Assert.Empty(harness.Store.Saved);
        Assert.Equal(0, harness.Library.Saves);
        var debug = harness.DebugLog.Entries;
        var app = harness.AppLog.Messages.ToArray();
        switch (failure)
        {
            case "zero_colours":
                Assert.Equal([("no texture", LogType.Log)], debug);
                break;
            case "one_colour":
                // The library accepts 2 to 256 colours.
                Assert.Equal([("Quantization settings error: ValueOutOfRange", LogType.Error)], debug);
                break;
            case "missing_picture":
                Assert.Equal([("no preview", LogType.Warning)], debug);
                Assert.Empty(app);
                break;
            default:
                // Still transparent: no opaque colour on either attempt, and |(0 - 4) / 4| = 1 fails the second.
                Assert.Equal(2, app.Count(m => m == "not the same amount of colors: 0 and 4"));
                Assert.DoesNotContain("quantization finished", app);
                break;
        }

        // A retry that succeeds lowers ColorsAmount to the number found; a failed analysis must
        // leave the request as it was.
        Assert.Equal(asked, meta.ColorsAmount);
    }

    [Fact]
    public void RetryFetchesThePreviewAgainThroughTheCache()
    {
        CountingPictureSource? source = null;
        using var harness = new AnalysisHarness(_ => source = new CountingPictureSource());
        var meta = new PatternMeta(Id, "", 4, 4, 16);

        // Sixteen colours asked of a transparent placeholder give 0 on the first attempt, which
        // forces the second.
        harness.Analyse(meta);

        // Both attempts asked for the preview; the second found it in the cache.
        Assert.Equal(["12"], source!.Requests);
        Assert.Equal([Id], harness.Texture.CachedPreviewIds);
    }

    [Fact]
    public void UnsavedRecordIsStillHandedOver()
    {
        using var harness = new AnalysisHarness();
        // The store now throws an IOException, whose message "disk full" must turn up in the app
        // log below.
        harness.Store.Fail = true;
        var meta = new PatternMeta(Id, "", 2, 2, 2);

        var answer = harness.Analyse(meta, FixturePictures.FromArt("RB", "BR"));

        Assert.NotNull(answer.Data);
        Assert.Contains(harness.AppLog.Entries, e => e.Type == LogType.Error && e.Message.Contains("data not saved: disk full", StringComparison.Ordinal));
        Assert.DoesNotContain("data saved", harness.AppLog.Messages);
    }

    [Fact]
    public void PhotoPictureIsAnalysedWithoutThePictureSource()
    {
        // A 64 x 64 photo onto 8 x 8 cells takes the bilinear path; no file exists for the pattern.
        using var harness = new AnalysisHarness();
        var photo = new Picture(64, 64);
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                // Red climbs only from 0 to 126 across the lower half, so no pixel there comes
                // near the white above.
                photo.SetPixel(x, y, y < 32 ? new Color32(250, 250, 250, 255) : new Color32((byte)(x * 2), 10, 120, 255));
            }
        }

        var meta = new PatternMeta(Id, "", 8, 8, 3) { IsCustom = true };

        var answer = harness.Analyse(meta, photo);

        var data = Assert.IsType<PatternData>(answer.Data);
        Assert.Equal(64, data.Pixels.Length);
        Assert.InRange(data.Palette.Length, 2, 3);
        // The photo is opaque throughout, so no cell may be the empty -1.
        Assert.All(data.Pixels, id => Assert.InRange(id, 0, data.Palette.Length - 1));
        // The photo's top half is white: the top grid rows share one colour that the bottom half never takes.
        var white = data.GetPixel(0, 7);
        // Row 4 is left out because it mixes both halves: the step is 63 / 8 = 7.875, and 4 x
        // 7.875 = 31.5 falls between the last dark row and the first white one.
        Assert.All(Enumerable.Range(0, 8), x => Assert.Equal([white, white, white], new[] { data.GetPixel(x, 5), data.GetPixel(x, 6), data.GetPixel(x, 7) }));
        // Cells 0 to 31 are the four bottom rows of eight.
        Assert.All(Enumerable.Range(0, 32), cell => Assert.NotEqual(white, data.Pixels[cell]));
    }
}

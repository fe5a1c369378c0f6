/*
 * Checks which previews PatternTexture keeps, drops and fetches again, when a hidden pattern's
 * preview is withheld, and how the folder source finds files. The cache tests use
 * CountingPictureSource, whose request list tells a cache hit from a new fetch: a hit adds no
 * entry. The folder tests write real files into the harness's temporary folder instead.
 */
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests.Analysis;

public class PreviewCacheTests
{
    [Fact]
    public void SixteenthPreviewDropsTheLeastRecentlyUsed()
    {
        // Assigned inside the factory, which the harness constructor invokes, so it is set once
        // the harness exists.
        CountingPictureSource? source = null;
        using var harness = new AnalysisHarness(_ => source = new CountingPictureSource());
        var metas = Enumerable.Range(1, 16).Select(id => new PatternMeta(id, "", 10, 8, 4)).ToArray();
        var first = harness.Texture.GetPreview(metas[0], false);
        // Adds patterns 2 to 15, which with pattern 1 makes fifteen, the most the cache holds.
        for (var i = 1; i < 15; i++)
        {
            harness.Texture.GetPreview(metas[i], false);
        }

        // Asking again for pattern 1 makes it the most recent, so pattern 2 is the one dropped.
        Assert.Same(first, harness.Texture.GetPreview(metas[0], false));
        harness.Texture.GetPreview(metas[15], false);

        Assert.Equal(15, harness.Texture.CachedPreviewIds.Count);
        // Listed from least to most recently used: 1 moved behind 15 when it was asked for again,
        // and 16 came last.
        Assert.Equal([3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 1, 16], harness.Texture.CachedPreviewIds);
        Assert.Equal(16, source!.Requests.Count);
        // Pattern 2 is gone from the cache, so this must reach the source as request 17.
        harness.Texture.GetPreview(metas[1], false);
        Assert.Equal(17, source.Requests.Count);
        Assert.Equal("2", source.Requests[^1]);
    }

    [Fact]
    public void APictureThatIsOnlyThePreviewIsNeverAnalysedAndIsFetchedAgainOnceForgotten()
    {
        CountingPictureSource? source = null;
        using var harness = new AnalysisHarness(_ => source = new CountingPictureSource());
        var meta = new PatternMeta(5, "", 4, 4, 2);
        var preview = harness.Texture.GetPreview(meta, false)!;
        preview.SetPicture(FixturePictures.FromArt("RBRB", "BRBR", "RBRB", "BRBR"), previewOnly: true);
        var other = harness.Texture.GetPreview(new PatternMeta(6, "", 4, 4, 2), false)!;
        other.SetPicture(FixturePictures.FromArt("RB", "BR"));

        var answered = false;
        // Starts as a non-null record, so the null asserted below can only have come from the
        // callback.
        PatternData? data = new();
        // With repeat off there is a single attempt, which must answer null although the picture
        // holds the two colours asked.
        harness.Texture.CreatePatternData(meta, d => (answered, data) = (true, d), null, false);
        Assert.True(harness.RunUntil(() => answered));
        Assert.Null(data);

        // Drops pattern 5, whose picture was set as preview only, and keeps 6, whose picture was
        // not.
        harness.Texture.ForgetPreviewsOnly();
        Assert.Equal([6], harness.Texture.CachedPreviewIds);
        Assert.NotSame(preview, harness.Texture.GetPreview(meta, false));
        Assert.Equal(["5", "6", "5"], source!.Requests);
    }

    [Fact]
    public void PlaceholderHasThePatternSizeAndIsTransparent()
    {
        using var harness = new AnalysisHarness(_ => new CountingPictureSource());
        var preview = harness.Texture.GetPreview(new PatternMeta(5, "", 10, 8, 4), false)!;

        Assert.Equal((10, 8), (preview.Current.Width, preview.Current.Height));
        Assert.All(preview.Current.Pixels, p => Assert.Equal(0, p.a));
        Assert.False(preview.IsLoaded);
    }

    /// <summary>
    /// The preview is withheld only while canBeHidden is true and the pattern is not completed;
    /// with canBeHidden false even an untouched one shows.
    /// </summary>
    [Theory]
    [InlineData(PatternStates.Clear, true, false)]
    [InlineData(PatternStates.InProgress, true, false)]
    [InlineData(PatternStates.Completed, true, true)]
    [InlineData(PatternStates.Clear, false, true)]
    public void HiddenPatternShowsItsPreviewOnlyWhenAllowed(PatternStates state, bool canBeHidden, bool shown)
    {
        using var harness = new AnalysisHarness(_ => new CountingPictureSource());
        var meta = new PatternMeta(5, "", 10, 8, 4) { Hidden = true, PatternState = state };

        Assert.Equal(shown, harness.Texture.GetPreview(meta, canBeHidden) is not null);
    }

    [Fact]
    public void FolderSourceRefusesShortCodesThatLeaveTheFolder()
    {
        using var harness = new AnalysisHarness();
        // The file really exists one level above the source's folder, so the null for "../secret"
        // comes from refusing the code, not from a missing file.
        File.WriteAllBytes(Path.Combine(harness.Folder, "secret.png"), FixturePictures.FromArt("R").EncodePng());
        var inner = Directory.CreateDirectory(Path.Combine(harness.Folder, "inner")).FullName;
        var source = new Vostrel.Stitch.Core.Analysis.FolderPictureSource([inner], harness.MainThread, harness.AppLog);

        Assert.Null(source.GetImage("../secret", 1, 1));
        Assert.Null(source.GetImage("", 1, 1));
        Assert.Contains(harness.AppLog.Entries, e => e.Message.Contains("short code refused", StringComparison.Ordinal));
    }

    [Fact]
    public void FolderSourceReadsAPatternFolderPreview()
    {
        using var harness = new AnalysisHarness();
        var folder = Directory.CreateDirectory(Path.Combine(harness.Folder, "100000")).FullName;
        // No 100000.png is written, so the preview can only come from the pattern's own subfolder.
        File.WriteAllBytes(Path.Combine(folder, "Preview.jpg"), FixturePictures.FromArt("WW", "WW").EncodeJpeg());

        var preview = harness.LoadPreview(new PatternMeta(100000, "", 2, 2, 2));

        Assert.Equal((2, 2), (preview.Current.Width, preview.Current.Height));
        // JPEG is lossy and has no alpha channel: red need only be close to 255, while alpha must
        // be exactly that.
        Assert.All(preview.Current.Pixels, p => Assert.True(p.r > 240 && p.a == 255));
    }
}

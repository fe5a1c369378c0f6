/*
 * Checks how thumbnail regions are packed into shared atlases, the grey for cells without
 * progress, and the drawing of thumbnails in the background. GetProgress returns its region at
 * once and the pixels follow while frames are stepped, so the tests run frames before they look at
 * the atlas. Cell colours come from the records put into the fake library, so a placeholder
 * picture source is enough.
 */
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests.Analysis;

public class ThumbnailTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Black = new(0, 0, 0, 255);

    [Fact]
    public void RegionsArePackedShelfByShelf()
    {
        using var harness = new AnalysisHarness(_ => new CountingPictureSource());
        var texture = harness.Texture;

        var first = texture.GetNewSprite(30, 20);
        var second = texture.GetNewSprite(30, 20);
        Assert.Equal((2, 2), (first.X, first.Y));
        // The first region ends at 2 + 30 = 32, and two more pixels of gap give x = 34.
        Assert.Equal((34, 4), (second.X, second.Y));
        Assert.Same(first.Atlas, second.Atlas);

        // Filling the shelf opens the next one above it; filling the atlas opens a new atlas.
        var wide = texture.GetNewSprite(460, 10);
        // After two regions of 30 a width of 460 would pass 512. The next shelf starts at 24, the
        // height of 20 plus 2 on both sides.
        Assert.Equal((2, 24 + 2), (wide.X, wide.Y));
        var tall = texture.GetNewSprite(10, 490);
        // From y = 24 a height of 490 would reach 514, past the side of 512, so a new atlas opens.
        Assert.Equal((2, 2), (tall.X, tall.Y));
        Assert.NotSame(first.Atlas, tall.Atlas);
        Assert.Equal(2, texture.Atlases.Count);
        Assert.All(texture.Atlases, a => Assert.Equal(512, a.Side));
    }

    [Fact]
    public void PatternTooLargeForAnAtlasGetsItsOwn()
    {
        using var harness = new AnalysisHarness(_ => new CountingPictureSource());

        var region = harness.Texture.GetNewSprite(600, 100);

        // The width of 600 plus a margin of 2 on both sides needs 604.
        Assert.True(region.Atlas.Side >= 604);
        Assert.Equal((2, 2), (region.X, region.Y));
    }

    [Fact]
    public void GreyRunsFromHalfForBlackToOneForWhite()
    {
        Assert.Equal(0.5f, ThumbnailColors.Grey(Black), 5);
        Assert.Equal(1.0f, ThumbnailColors.Grey(new Color32(255, 255, 255, 255)), 5);
    }

    /// <summary>
    /// Each array lists the six cells of a 3 x 2 grid, bottom row first, as indexes into the four
    /// colours the test builds; -1 means transparent.
    /// </summary>
    public static TheoryData<PatternStates, bool, int[]> Refreshes => new()
    {
        // Completed: palette colours (0 red, 1 black), empty cells transparent.
        { PatternStates.Completed, true, [0, 1, -1, 0, 1, 1] },
        // In progress: the stitches as they stand, right or wrong.
        { PatternStates.InProgress, true, [-1, 0, -1, -1, -1, 1] },
        // In progress without a progress record: every non-empty cell in grey (2 = grey of red, 3 = grey of black).
        { PatternStates.InProgress, false, [2, 3, -1, 2, 3, 3] },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void RefreshDrawsTheCellsIntoTheAtlasUpright(PatternStates state, bool withProgress, int[] expected)
    {
        using var harness = new AnalysisHarness(_ => new CountingPictureSource());
        var meta = new PatternMeta(3, "", 3, 2, 2) { PatternState = state };
        harness.Library.Data[3] = new PatternData([0, 1, -1, 0, 1, 1], [Red, Black], 3, 2);
        if (withProgress)
        {
            var progress = new ProgressData(3, 2);
            // Cell 1 holds red where the pattern wants black, a wrong stitch that must be drawn as
            // it is; cell 5 is right. Untouched cells count as empty.
            progress.pixels[1] = 0;
            progress.pixels[5] = 1;
            harness.Library.Progress[3] = progress;
        }

        // The worker may finish before GetProgress returns, so the fresh atlas's version is checked
        // against its start (0) rather than read after the call.
        var region = harness.Texture.GetProgress(meta);
        // Updated drops to false once the thumbnail has been drawn.
        Assert.True(harness.RunUntil(() => !meta.Updated), "the thumbnail was never drawn");

        // Adding 0.5 before the cast rounds to nearest; for black, 0.5 x 255 + 0.5 gives the 128
        // used below.
        var redGrey = (byte)((ThumbnailColors.Grey(Red) * 255f) + 0.5f);
        var colours = new[] { Red, Black, new Color32(redGrey, redGrey, redGrey, 255), new Color32(128, 128, 128, 255) };
        var atlas = region.Atlas.texture;
        for (var cell = 0; cell < 6; cell++)
        {
            int x = cell % 3, y = cell / 3;
            // Region y counts from the atlas's bottom; the atlas picture keeps its top row first.
            var pixel = atlas.GetPixel(region.X + x, atlas.Height - 1 - (region.Y + y));
            Assert.Equal(expected[cell] < 0 ? default : colours[expected[cell]], pixel);
        }

        // One refresh raises the version exactly once, and its job must be given back to the
        // count.
        Assert.Equal(1, region.Atlas.Version);
        Assert.Equal(0, harness.Texture.textureComplete);
    }

    [Fact]
    public void ClearPatternIsNotDrawnAndMissingDataTriesAgainLater()
    {
        using var harness = new AnalysisHarness(_ => new CountingPictureSource());
        var clear = new PatternMeta(1, "", 3, 2, 2);
        var started = new PatternMeta(2, "", 3, 2, 2) { PatternState = PatternStates.InProgress };

        var clearRegion = harness.Texture.GetProgress(clear);
        harness.Texture.GetProgress(started);
        // The condition never holds, so this simply steps five frames.
        harness.RunUntil(() => false, 5);

        Assert.False(clear.Updated);
        // The library has no data for pattern 2, so it stays flagged and a later call can try
        // again; the clear pattern needs no drawing and loses its flag.
        Assert.True(started.Updated);
        Assert.Equal(0, clearRegion.Atlas.Version);
        Assert.All(clearRegion.Atlas.texture.Pixels, p => Assert.Equal(default, p));
    }

    [Fact]
    public void DisableStopsRefreshesAndFreesTheJobCount()
    {
        using var harness = new AnalysisHarness(_ => new CountingPictureSource());
        var metas = Enumerable.Range(1, 6).Select(id => new PatternMeta(id, "", 300, 300, 2) { PatternState = PatternStates.Completed }).ToArray();
        foreach (var meta in metas)
        {
            // An array of zeros makes each cell colour 0, red.
            harness.Library.Data[meta.PatternId] = new PatternData(new int[300 * 300], [Red, Black], 300, 300);
            harness.Texture.GetProgress(meta);
        }

        // Six refreshes were asked for, yet at most four may count as running; no frame has been
        // stepped so far.
        Assert.InRange(harness.Texture.textureComplete, 1, 4);
        harness.Texture.Disable();
        // Twenty more frames give late results the chance to arrive; they must neither disturb the
        // count nor leave a task in the scheduler.
        harness.RunUntil(() => false, 20);

        Assert.Equal(0, harness.Texture.textureComplete);
        Assert.Equal(0, harness.Scheduler.Count);
    }
}

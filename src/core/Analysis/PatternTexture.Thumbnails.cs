/*
 * Serves progress thumbnails from shared atlases, giving each pattern id one region that is reused
 * on later requests. GetProgress returns the region at once and, while the pattern is marked
 * Updated, starts a stepped task that has a worker compute the colours and then copies them into
 * the atlas. Atlas pixels, shelf positions and the job count are touched only in the stepped code,
 * not in the worker lambda. Disable stops these tasks and resets the count they share.
 */
using System.Collections;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Analysis;

public sealed partial class PatternTexture
{
    /// <summary>
    /// The pattern's progress thumbnail, at once; when the pattern is marked <c>Updated</c> its pixels
    /// are recomputed on a worker and copied in a few frames later.
    /// </summary>
    public ThumbnailRegion GetProgress(PatternMeta meta)
    {
        ArgumentNullException.ThrowIfNull(meta);
        if (!_thumbnails.TryGetValue(meta.PatternId, out var region))
        {
            // Sizes below 1 are raised to 1 because GetNewSprite throws on them.
            region = GetNewSprite(Math.Max(1, meta.Width), Math.Max(1, meta.Height));
            _thumbnails[meta.PatternId] = region;
            // A new region has no pixels yet, so marking the pattern forces a first computation.
            meta.Updated = true;
        }

        if (meta.Updated)
        {
            _scheduler.Start(ProccedTexture(meta, region), this);
        }

        return region;
    }

    /// <summary>Allocates a region of width × height pixels in the first atlas with room (shelf packing).</summary>
    public ThumbnailRegion GetNewSprite(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // With side 512 and gap 2, 100 × 80 thumbnails land at x 2, 104, 206 and 308. The fifth
        // fails the width test, as 408 + 100 + 4 is not below 512, and opens a shelf at (2, 86).
        var g = offset;
        foreach (var atlas in _atlases)
        {
            var side = atlas.Side;
            if (atlas.posX + width + (2 * g) < side)
            {
                if (atlas.posY + height + (2 * g) < side)
                {
                    var region = new ThumbnailRegion(atlas, g + atlas.posX, g + atlas.posY, width, height);
                    atlas.posX += width + g;
                    atlas.maxHeight = Math.Max(atlas.maxHeight, g + height);
                    return region;
                }
            }
            else if (atlas.posY + height + (2 * g) + atlas.maxHeight < side)
            {
                atlas.posY += atlas.maxHeight;
                atlas.maxHeight = height;
                var region = new ThumbnailRegion(atlas, g, atlas.posY + g, width, height);
                atlas.posX = g + width;
                return region;
            }
        }

        // A pattern too large for a shared atlas gets one of its own size rather than spilling over the edge.
        var created = new RuntimeAtlas(Math.Max(textureSize, Math.Max(width, height) + (2 * g)))
        {
            posX = g + width,
            posY = g,
            maxHeight = g + height,
        };
        _atlases.Add(created);
        return new ThumbnailRegion(created, g, g, width, height);
    }

    private IEnumerator ProccedTexture(PatternMeta meta, ThumbnailRegion region)
    {
        // The test is "greater than", so with maxThreads at 3 a fourth job may still start.
        while (textureComplete > maxThreads)
        {
            yield return null;
        }

        var state = meta.PatternState;
        if (state == PatternStates.Clear)
        {
            meta.Updated = false;
            yield break;
        }

        var data = _library.GetPatternData(meta.PatternId);
        if (data is null)
        {
            // Updated stays set here, so the next GetProgress tries again; a failed job does the
            // same.
            yield break;
        }

        var completed = state == PatternStates.Completed;
        var progress = completed ? null : _library.GetProgressData(meta.PatternId);
        textureComplete++;
        var job = Job.Schedule(() => ThumbnailColors.Compute(data, progress, completed));
        _jobs.Add(job);
        while (!job.IsDone)
        {
            yield return null;
        }

        // Released before the exception check, so a failed job does not keep its slot.
        textureComplete--;
        _jobs.Remove(job);
        if (job.Exception is { } exception)
        {
            _appLog.Log($"thumbnail of pattern {meta.PatternId} failed: {exception}", LogType.Exception);
            yield break;
        }

        CopyIntoRegion(job.Result, data.Width, data.Height, region);
        region.Atlas.Apply();
        meta.Updated = false;
    }

    // Cells count rows from the bottom, the atlas picture keeps its top row first.
    private static void CopyIntoRegion(Color32[] cells, int width, int height, ThumbnailRegion region)
    {
        var atlas = region.Atlas.texture;
        // The region was sized from the meta and the cells from the record, so the copy is cut to
        // the smaller of each.
        var columns = Math.Min(width, region.Width);
        var rows = Math.Min(height, region.Height);
        var target = atlas.Pixels.AsSpan();
        for (var y = 0; y < rows; y++)
        {
            // In an atlas 512 high, a region at Y 2 has its bottom row in picture row 509.
            var atlasRow = atlas.Height - 1 - (region.Y + y);
            cells.AsSpan(y * width, columns).CopyTo(target.Slice((atlasRow * atlas.Width) + region.X, columns));
        }
    }
}

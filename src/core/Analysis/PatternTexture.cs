using System.Globalization;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Analysis;

/// <summary>
/// Turns pattern pictures into <see cref="PatternData"/> and supplies the pictures the library shows:
/// previews (a small cache of recently used ones) and progress thumbnails packed into shared atlases.
/// One instance for the whole run; everything except the worker jobs runs on the main thread.
/// </summary>
public sealed partial class PatternTexture
{
    private readonly IPatternPictureSource _pictures;
    private readonly IPatternLibrary _library;
    private readonly IPatternStore _store;
    private readonly StepScheduler _scheduler;
    private readonly IAppLog _appLog;
    private readonly IAppLog _debugLog;

    private readonly Dictionary<int, PatternPicture> _previews = [];
    private readonly List<int> _previewUse = [];
    private readonly Dictionary<int, ThumbnailRegion> _thumbnails = [];
    private readonly List<RuntimeAtlas> _atlases = [];
    private readonly List<Job> _jobs = [];

    /// <param name="pictures">The picture service.</param>
    /// <param name="library">The library controller's records and save.</param>
    /// <param name="store">Where analysed records are written.</param>
    /// <param name="scheduler">The frame scheduler the step-wise tasks run on.</param>
    /// <param name="appLog">The application log (progress of an analysis, colour count mismatches).</param>
    /// <param name="debugLog">The developer console (missing pictures, quantizer errors); none by default.</param>
    public PatternTexture(
        IPatternPictureSource pictures,
        IPatternLibrary library,
        IPatternStore store,
        StepScheduler scheduler,
        IAppLog appLog,
        IAppLog? debugLog = null)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(scheduler);
        ArgumentNullException.ThrowIfNull(appLog);
        _pictures = pictures;
        _library = library;
        _store = store;
        _scheduler = scheduler;
        _appLog = appLog;
        _debugLog = debugLog ?? NullAppLog.Instance;
        Instance = this;
    }

    /// <summary>The service of the running application (the one created last).</summary>
    public static PatternTexture? Instance { get; private set; }

    /// <summary>Previews kept in the preview cache.</summary>
    public int cashedAmount { get; init; } = 15;

    /// <summary>Side of one thumbnail atlas, in pixels.</summary>
    public int textureSize { get; init; } = 512;

    /// <summary>Gap around each thumbnail in an atlas, in pixels.</summary>
    public int offset { get; init; } = 2;

    /// <summary>A thumbnail job may start while at most this many are running.</summary>
    public int maxThreads { get; init; } = 3;

    /// <summary>Thumbnail jobs started and not yet collected.</summary>
    public int textureComplete { get; private set; }

    /// <summary>The atlases in creation order.</summary>
    public IReadOnlyList<RuntimeAtlas> Atlases => _atlases;

    /// <summary>Ids of the cached previews, least recently used first.</summary>
    public IReadOnlyList<int> CachedPreviewIds => _previewUse;

    /// <summary>
    /// The pattern's preview picture (transparent until it has arrived), or null: without a meta,
    /// without a picture, or for a hidden pattern that is not completed when <paramref name="canBeHidden"/>.
    /// </summary>
    public PatternPicture? GetPreview(PatternMeta? meta, bool canBeHidden)
    {
        if (meta is null)
        {
            return null;
        }

        var id = meta.PatternId;
        if (_previews.TryGetValue(id, out var picture))
        {
            _previewUse.Remove(id);
            _previewUse.Add(id);
        }
        else
        {
            picture = _pictures.GetImage(id.ToString(CultureInfo.InvariantCulture), meta.Width, meta.Height);
            if (picture is not null)
            {
                _previews[id] = picture;
                _previewUse.Add(id);
                if (_previewUse.Count > cashedAmount)
                {
                    _previews.Remove(_previewUse[0]);
                    _previewUse.RemoveAt(0);
                }
            }
        }

        return meta.Hidden && canBeHidden && meta.PatternState != PatternStates.Completed ? null : picture;
    }

    /// <summary>
    /// Forgets the pictures that arrived only as previews (see <see cref="PatternPicture.IsPreviewOnly"/>),
    /// so the next request fetches them again: after an album became owned, its pictures themselves.
    /// </summary>
    public void ForgetPreviewsOnly()
    {
        foreach (var id in _previews.Where(p => p.Value.IsPreviewOnly).Select(p => p.Key).ToList())
        {
            _previews.Remove(id);
            _previewUse.Remove(id);
        }
    }

    /// <summary>Stops every thumbnail job and step-wise task of the service (when it is disabled).</summary>
    public void Disable()
    {
        // A worker job cannot be stopped; its result is simply never collected.
        _jobs.Clear();
        _scheduler.StopAll(this);
        // The stopped tasks never collect their jobs, so their count must not block later ones.
        textureComplete = 0;
    }

    private void LogDebug(string message, LogType type) => _debugLog.Log(message, type);
}

using System.Collections;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Stitching;

/// <summary>
/// The rules of play for the pattern on the stitching screen: turns taps, drags and boosters into
/// cell changes, decides which are allowed, keeps the colour counts, the mistakes and the progress
/// percentage, and reports every accepted change through its events. It never draws and never saves.
/// Every member runs on the main thread; only the initial count runs on a worker.
/// </summary>
/// <remarks>
/// Lists passed to <see cref="OnCellDrawn"/> and <see cref="OnClearCell"/> belong to the controller
/// and are reused: read them during the call, copy what must be kept.
/// </remarks>
public sealed partial class StitchController
{
    private readonly StepScheduler _scheduler;
    private readonly IAppLog _log;
    private readonly IFxPlayer? _sounds;
    private readonly IPlayerScriptDataSource? _playerData;
    private readonly IStitchAnalytics? _analytics;
    private readonly Func<Action, Job> _scheduleJob;
    private readonly Stack<ChangeBuffers> _spareBuffers = new();

    // The counted state the rules work on; replaced as a whole when a count is adopted.
    private StitchCount _live = new();

    // A count the main thread no longer uses, kept for the next game. Never one a worker may still write.
    private StitchCount? _spareCount;

    private StepTask? _countTask;
    private StepTask? _playTimeTask;
    private bool _counting;
    private int _correctPixels;
    private int _lastCell = -1;
    private bool _colorSafe;
    private bool _completionRaised;
    private float _preciseGrid = 0.7f;
    private bool _allowOverDraw;
    private int _labelPercent = -1;
    private IProgressLabel? _progressLabel;

    /// <param name="scheduler">Runs the initialisation and play-time tasks; ticked once per frame.</param>
    /// <param name="log">Receives the debug messages and a failed count.</param>
    /// <param name="scheduleJob">Starts the initial count on a worker; <see cref="Job.Schedule(Action)"/> unless a test holds it back.</param>
    public StitchController(
        StepScheduler scheduler,
        IAppLog log,
        IFxPlayer? sounds = null,
        IPlayerScriptDataSource? playerData = null,
        IStitchAnalytics? analytics = null,
        Func<Action, Job>? scheduleJob = null)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        ArgumentNullException.ThrowIfNull(log);
        _scheduler = scheduler;
        _log = log;
        _sounds = sounds;
        _playerData = playerData;
        _analytics = analytics;
        _scheduleJob = scheduleJob ?? Job.Schedule;
    }

    public event Action? onInitted;

    public event Action<PatternData>? onPatternUpdate;

    public event Action<ProgressData>? onProgressUpdate;

    /// <summary>The new current colour id (-1 for the eraser).</summary>
    public event Action<int>? colorChanged;

    /// <summary>A colour id and whether every one of its cells is now correctly stitched.</summary>
    public event Action<int, bool>? colorDone;

    /// <summary>The current colour id and whether it is protected by a shield.</summary>
    public event Action<int, bool>? colorSafe;

    /// <summary>Accepted changes of one call, in order; colour -1 for a removed stitch.</summary>
    public event Action<IReadOnlyList<PixelData>>? OnCellDrawn;

    /// <summary>The newest mistake, or null when none is left.</summary>
    public event Action<PixelData?>? OnWrongCell;

    /// <summary>Stitches removed by one call, each with the colour that was removed.</summary>
    public event Action<IReadOnlyList<PixelData>>? OnClearCell;

    public event Action? OnGameComplete;

    /// <summary>Wrong colours are refused and drags ignore the precision rule.</summary>
    public bool EasyMode { get; set; }

    /// <summary>Diameter of the bomb's disc, in cells.</summary>
    public int BombBosterSize { get; set; } = 12;

    /// <summary>Drag precision radius around a cell's centre, in cells.</summary>
    public float PreciseGrid
    {
        get => _preciseGrid;
        set => _preciseGrid = value;
    }

    /// <summary>A stitched cell may be touched again with a stitching colour (which takes the stitch away).</summary>
    public bool AllowOverDraw
    {
        get => _allowOverDraw;
        set => _allowOverDraw = value;
    }

    /// <summary>When no later colour is unfinished, selection looks downward (true) or from colour 0 upward.</summary>
    public bool doneDownBehaviour { get; set; } = true;

    /// <summary>Played for each wrong stitch.</summary>
    public SoundsTypes mistakeSound { get; set; } = SoundsTypes.Mistake;

    /// <summary>Shows "Progress {0} %" when set.</summary>
    public IProgressLabel? ProgressLabel
    {
        get => _progressLabel;
        set
        {
            _progressLabel = value;
            _labelPercent = -1;
        }
    }

    /// <summary>The library controller; gives the current pattern's id.</summary>
    public IStitchLibrary? MenuController { get; set; }

    public PatternData? CurrentData { get; private set; }

    public ProgressData? CurrentProgress { get; private set; }

    public PatternMeta? CurrentMeta { get; private set; }

    /// <summary>Non-empty cells of the pattern (0 until the initial count has finished).</summary>
    public int PixelsToDraw => _live.PixelsToDraw;

    /// <summary>Cells stitched with their own colour; setting it refreshes the progress percentage.</summary>
    public int CorrectPixels
    {
        get => _correctPixels;
        private set
        {
            _correctPixels = value;
            var toDraw = PixelsToDraw;
            var percent = toDraw > 0 ? (int)(value * 100L / toDraw) : 0;

            // Until the count is in, the record keeps the percentage it was saved with.
            if (CurrentProgress is not null && taskCompleted)
            {
                CurrentProgress.percents = percent;
            }

            ShowProgress(percent);
        }
    }

    /// <summary>Selected colour id, -1 for the eraser.</summary>
    public int CurrentColorId { get; private set; }

    /// <summary>The booster the next tap applies.</summary>
    public BoosterType CurrentBooster { get; set; }

    /// <summary>
    /// The booster that made the batch being reported through <see cref="OnCellDrawn"/>: Bombs,
    /// Cleaners or Cheat, None for plain stitches. Read it during the event.
    /// </summary>
    public BoosterType BatchBooster { get; private set; }

    /// <summary>The initial count has finished and taps apply at once.</summary>
    public bool taskCompleted { get; private set; }

    /// <summary>Palette length.</summary>
    public int TotalColors => CurrentData?.Palette.Length ?? 0;

    public int TotalMistakes => _live.Mistakes.Count;

    public PixelData? LastMistake => _live.Mistakes.Newest;

    /// <summary>Width and height in cells.</summary>
    public (int width, int height) PatternSize => CurrentData is { } data ? (data.Width, data.Height) : (0, 0);

    /// <summary>Whether the current colour is protected by a shield, as last read by <see cref="UpdateColorSafe"/>.</summary>
    public bool ColorIsSafe => _colorSafe;

    /// <summary>The palette colour, or transparent black for an id outside the palette.</summary>
    public Color32 GetColorById(int id) =>
        CurrentData is { } data && (uint)id < (uint)data.Palette.Length ? data.Palette[id] : default;

    /// <summary>Column and row of the last cell touched by a tap or drag, or (-1, -1).</summary>
    public CellPosition GetLastCell()
    {
        if (_lastCell < 0 || CurrentData is not { } data)
        {
            return new CellPosition(-1, -1);
        }

        return new CellPosition(_lastCell % data.Width, _lastCell / data.Width);
    }

    /// <summary>The current mistakes, oldest first, copied into <paramref name="target"/> (which is cleared first).</summary>
    public void CopyMistakes(List<PixelData> target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Clear();
        var mistakes = _live.Mistakes;
        for (var cell = mistakes.Oldest; cell >= 0; cell = mistakes.NextOf(cell))
        {
            target.Add(mistakes.Entry(cell));
        }
    }

    /// <summary>
    /// Starts a game on these records, which the controller changes in place. Taps, drags and colour
    /// choices that arrive before the initial count has finished are held back and applied in order
    /// once it has.
    /// </summary>
    /// <exception cref="ArgumentException">The records do not describe the same grid; nothing changes.</exception>
    public void SetData(PatternMeta meta, PatternData patternData, ProgressData progressData)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(patternData);
        ArgumentNullException.ThrowIfNull(progressData);
        Validate(patternData, progressData);

        StopTasks();
        CurrentMeta = meta;
        CurrentData = patternData;
        CurrentProgress = progressData;
        _live.Clear();
        _lastCell = -1;
        _colorSafe = false;
        _completionRaised = false;
        ClearQueue();
        taskCompleted = false;
        CorrectPixels = 0;

        // Counting starts before the first event, so input from a listener is already held back.
        _counting = true;
        var count = _spareCount ?? new StitchCount();
        _spareCount = null;
        var job = _scheduleJob(() => count.Run(patternData, progressData));
        _countTask = _scheduler.Start(Initialise(job, count), this);
        _playTimeTask = _scheduler.Start(CountPlayTime(meta), this);
        onInitted?.Invoke();
        onPatternUpdate?.Invoke(patternData);
    }

    /// <summary>
    /// The screen was disabled: the initialisation and play-time tasks stop, held-back input is
    /// dropped, and a count still running is left to finish on its own and then ignored.
    /// </summary>
    public void Disable()
    {
        StopTasks();
        ClearQueue();
    }

    /// <summary>Logs the analytics event for a tip paid by an advert.</summary>
    public void RewardedTipsLog(string type)
    {
        _analytics?.LogGetRewardedTips(type, CurrentProgress?.percents ?? 0, CurrentPatternId);
    }

    private int CurrentPatternId => MenuController?.CurrentPatternId ?? CurrentMeta?.PatternId ?? 0;

    private static void Validate(PatternData pattern, ProgressData progress)
    {
        var cells = (long)pattern.Width * pattern.Height;
        if (pattern.Width < 0 || pattern.Height < 0 || pattern.Pixels.Length != cells)
        {
            throw new ArgumentException(
                $"The pattern is {pattern.Width} x {pattern.Height} cells but holds {pattern.Pixels.Length}.", nameof(pattern));
        }

        if (progress.Width != pattern.Width || progress.Height != pattern.Height || progress.pixels.Length != cells)
        {
            throw new ArgumentException(
                $"The progress is {progress.Width} x {progress.Height} with {progress.pixels.Length} cells; the pattern is {pattern.Width} x {pattern.Height}.",
                nameof(progress));
        }
    }

    private void StopTasks()
    {
        _countTask?.Stop();
        _countTask = null;
        _playTimeTask?.Stop();
        _playTimeTask = null;

        // The worker may still be writing the count it was given: it is not reused.
        _counting = false;
    }

    private IEnumerator Initialise(Job job, StitchCount count)
    {
        yield return job;
        _countTask = null;
        _counting = false;
        if (job.Exception is { } failure)
        {
            ClearQueue();
            _log.Log($"The stitch count of pattern {CurrentPatternId} failed: {failure}", LogType.Exception);
            yield break;
        }

        Adopt(count);
    }

    private void Adopt(StitchCount count)
    {
        _live.Clear();
        _spareCount = _live;
        _live = count;
        taskCompleted = true;
        if (count.OutOfPaletteCells > 0)
        {
            _log.Log($"Pattern {CurrentPatternId} has {count.OutOfPaletteCells} cells with a colour outside its palette; they are left empty.", LogType.Warning);
        }

        foreach (var colour in count.ColorOrder)
        {
            colorDone?.Invoke(colour, count.States[colour]!.Done);
        }

        CorrectPixels = count.CorrectPixels;
        SetCurrentColor(0);
        onProgressUpdate?.Invoke(CurrentProgress!);
        OnWrongCell?.Invoke(LastMistake);
        ReplayQueue();
    }

    private IEnumerator CountPlayTime(PatternMeta meta)
    {
        var last = _scheduler.UnscaledTimeSeconds;
        while (true)
        {
            yield return null;
            var now = _scheduler.UnscaledTimeSeconds;
            meta.timeSpendInPattern += (float)(now - last);
            last = now;
        }
    }

    private void ShowProgress(int percent)
    {
        if (ProgressLabel is not { } label || percent == _labelPercent)
        {
            return;
        }

        _labelPercent = percent;
        label.SetText(ProgressTexts.For(percent));
    }

    private ChangeBuffers RentBuffers() => _spareBuffers.Count > 0 ? _spareBuffers.Pop() : new ChangeBuffers();

    private void ReturnBuffers(ChangeBuffers buffers)
    {
        buffers.Proposed.Clear();
        buffers.Changes.Clear();
        buffers.Accepted.Clear();
        buffers.Removed.Clear();
        _spareBuffers.Push(buffers);
    }
}

using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Sandbox;

/// <summary>
/// The sandbox's stand-in for the library controller: one pattern's records in the work files,
/// every accepted change written into the progress and history, saved every 20 changes, when the
/// screen closes and on completion (which marks the pattern completed and removes its progress).
/// </summary>
public sealed class SandboxSession : IPatternLibrary, IPatternStore
{
    public const int SaveEveryChanges = 20;

    private readonly WorkFileStore _store;
    private readonly TimeProvider _time;
    private int _unsaved;

    public SandboxSession(WorkFileStore store, SandboxOptions options, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(options);
        _store = store;
        _time = time ?? TimeProvider.System;
        Options = options;
        Folder = WorkFileNames.PatternFolder(options.PatternId);
        Meta = Load();
    }

    public SandboxOptions Options { get; }

    public string Folder { get; }

    public PatternMeta Meta { get; }

    /// <summary>The analysed pattern; none until the analysis has answered (or when it was stored already).</summary>
    public PatternData? Data { get; private set; }

    // The analysed data is on disk (or on its way there); saves write it only once.
    private bool _dataStored;

    public ProgressData? Progress { get; private set; }

    public PatternHistory? History { get; private set; }

    public int CurrentPatternId => Meta.PatternId;

    /// <summary>Changes recorded since the last save.</summary>
    public int UnsavedChanges => _unsaved;

    /// <summary>Takes the analysed pattern and starts fresh progress and history for it.</summary>
    public void SetData(PatternData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _dataStored = false;
        Progress = new ProgressData(data.Width, data.Height);
        History = new PatternHistory(data.Width, data.Height);
        Save();
    }

    /// <summary>Records a batch of accepted changes; saves once 20 or more are unsaved.</summary>
    public void Record(IReadOnlyList<PixelData> changes)
    {
        if (History is not { } history || Progress is null)
        {
            return;
        }

        foreach (var change in changes)
        {
            if (change.Id < 0 || change.Id >= Progress.pixels.Length)
            {
                continue;
            }

            if (change.ColorId == -1)
            {
                history.cellsOrder[change.Id] = -1;
            }
            else
            {
                if (change.Id < history.cellsOrder.Count)
                {
                    history.cellsOrder[change.Id] = history.counter;
                    history.counter++;
                }
            }
        }

        if (Meta.PatternState == PatternStates.Clear && changes.Count > 0)
        {
            Meta.PatternState = PatternStates.InProgress;
        }

        Meta.Updated = true;
        _unsaved += changes.Count;
        SaveIfDue();
    }

    /// <summary>Saves once enough changes are waiting, unless a big board's last save is still being written; called every frame too.</summary>
    public void SaveIfDue()
    {
        if (_unsaved >= SaveEveryChanges && Progress is { } progress && !PatternSave.PeriodicSaveWaits(_store, Folder, progress.pixels.Length))
        {
            Save();
        }
    }

    /// <summary>Marks the pattern completed, saves it and removes its progress file.</summary>
    public void Complete()
    {
        Meta.PatternState = PatternStates.Completed;
        Meta.Updated = true;
        Save();
        _store.RemoveFile(Folder, WorkFileNames.Progress);
    }

    /// <summary>
    /// Hands every record to the store's writer (copies of those that stitches change), off the
    /// frame; a failing disk is logged by the store and the records stay in memory for the next save.
    /// </summary>
    public void Save()
    {
        if (Data is { } data && !_dataStored)
        {
            // The analysed pattern never changes: written once, however big it is.
            _store.WriteFileInBackground(data, Folder, WorkFileNames.Data);
            _dataStored = true;
        }

        PatternSave.InBackground(_store, Folder, Meta, History, Meta.PatternState == PatternStates.Completed ? null : Progress);
        _unsaved = 0;
    }

    public PatternData? GetPatternData(int patternId) => patternId == Meta.PatternId ? Data : null;

    public ProgressData? GetProgressData(int patternId) => patternId == Meta.PatternId ? Progress : null;

    void IPatternLibrary.Save() => Save();

    public void SavePatternData(int patternId, PatternData data)
    {
        _store.WriteFileInBackground(data, WorkFileNames.PatternFolder(patternId), WorkFileNames.Data);
        if (patternId == Meta.PatternId && ReferenceEquals(data, Data))
        {
            _dataStored = true;
        }
    }

    /// <summary>
    /// Reads the stored records; progress and history are kept only when they fit the stored pattern
    /// and the pattern fits what was asked for, so a damaged or foreign file starts the pattern afresh.
    /// </summary>
    private PatternMeta Load()
    {
        var o = Options;
        var meta = _store.LoadFile<PatternMeta>(Folder, WorkFileNames.Meta);
        if (meta is null || meta.Width != o.Width || meta.Height != o.Height || meta.ColorsAmount <= 0)
        {
            meta = new PatternMeta(o.PatternId, "Sandbox", o.Width, o.Height, o.Colors) { IsCustom = true };
        }

        meta.LastModified = _time.GetLocalNow().DateTime.Ticks;
        var data = _store.LoadFile<PatternData>(Folder, WorkFileNames.Data);
        if (data is null || data.Width != o.Width || data.Height != o.Height || data.Pixels.Length != o.Width * o.Height
            || data.Pixels.Any(p => p < -1 || p >= data.Palette.Length))
        {
            return meta;
        }

        Data = data;
        _dataStored = true;
        var progress = _store.LoadFile<ProgressData>(Folder, WorkFileNames.Progress);
        Progress = progress is not null && progress.Width == data.Width && progress.Height == data.Height
            && progress.pixels.Length == data.Pixels.Length && progress.pixels.All(p => p >= -1 && p < data.Palette.Length)
            ? progress
            : new ProgressData(data.Width, data.Height);
        var history = _store.LoadFile<PatternHistory>(Folder, WorkFileNames.History);
        History = history is not null && history.cellsOrder.Count == data.Pixels.Length ? history : new PatternHistory(data.Width, data.Height);
        if (meta.PatternState == PatternStates.Completed)
        {
            // A completed pattern opens as a new game.
            meta.PatternState = PatternStates.Clear;
            Progress = new ProgressData(data.Width, data.Height);
            History = new PatternHistory(data.Width, data.Height);
        }

        return meta;
    }
}

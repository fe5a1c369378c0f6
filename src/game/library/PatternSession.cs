using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The pattern being played, or shown as completed: its four records, the recording of every
/// accepted change into its history, and saving wherever stitches could otherwise be lost: every
/// <see cref="SaveFrequency"/> changes, at once after a batch a paid booster made, on leaving, on
/// completion, when the application pauses and before the scene or the window goes away.
/// </summary>
/// <remarks>
/// The stitch controller writes the progress array in place; the session only reads it, so a
/// change the controller did not make (or made differently) takes no place in the history.
/// A save hands copies of the records to the store's writer thread, so the frame that saves a big
/// board costs a copy of its arrays, not their JSON and the disk; the files land in the order of
/// the saves, and the run's end waits for them. One session serves the whole run; main thread only.
/// </remarks>
public sealed class PatternSession
{
    public const int DefaultSaveFrequency = 20;

    private readonly WorkFileStore _files;
    private StitchController? _game;
    private int _changesAmount;
    private bool _unsaved;

    /// <param name="files">The store the records are saved to; a save it fails to write is logged by it.</param>
    public PatternSession(WorkFileStore files)
    {
        ArgumentNullException.ThrowIfNull(files);
        _files = files;
    }

    /// <summary>The pattern has been completed, its progress file removed and its entry and history saved.</summary>
    public event Action<PatternSession>? Completed;

    public PatternMeta? CurrentMeta { get; private set; }

    public PatternData? CurrentPatternData { get; private set; }

    public ProgressData? CurrentProgress { get; private set; }

    public PatternHistory? CurrentHistory { get; private set; }

    /// <summary>A pattern is open on the game screen.</summary>
    public bool IsGame { get; private set; }

    /// <summary>Recorded cell changes after which the pattern is saved.</summary>
    public int SaveFrequency { get; set; } = DefaultSaveFrequency;

    /// <summary>Cell changes recorded since the last save.</summary>
    public int ChangesAmount => _changesAmount;

    /// <summary>The game screen's stitch controller the session follows, once one is attached.</summary>
    public StitchController? Game => _game;

    public int CurrentPatternId => CurrentMeta?.PatternId ?? 0;

    /// <summary>
    /// Follows a game screen's controller: its accepted batches are recorded (a booster's saved at
    /// once), its completion completes the pattern, and leaving stops its play time.
    /// </summary>
    public void Attach(StitchController game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (ReferenceEquals(_game, game))
        {
            return;
        }
        Detach();
        _game = game;
        game.OnCellDrawn += GameBatch;
        game.OnGameComplete += Complete;
    }

    /// <summary>Stops following the game screen's controller (its screen is going away).</summary>
    public void Detach()
    {
        if (_game is not { } game)
        {
            return;
        }
        game.Disable();
        game.OnCellDrawn -= GameBatch;
        game.OnGameComplete -= Complete;
        _game = null;
    }

    /// <summary>Forgets the current records; a game still running, or changes not yet written, are saved first.</summary>
    public void Clear()
    {
        SaveIfOpen();
        StopGame();
        CurrentMeta = null;
        CurrentPatternData = null;
        CurrentProgress = null;
        CurrentHistory = null;
        _changesAmount = 0;
        _unsaved = false;
    }

    /// <summary>Shows a completed pattern: its records are set, no game runs.</summary>
    public void Show(PatternMeta meta, PatternData data, PatternHistory? history)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(data);
        Clear();
        CurrentMeta = meta;
        CurrentPatternData = data;
        CurrentHistory = history;
    }

    /// <summary>Starts a game on these records.</summary>
    public void Start(PatternMeta meta, PatternData data, ProgressData progress, PatternHistory? history)
    {
        ArgumentNullException.ThrowIfNull(progress);
        Show(meta, data, history);
        CurrentProgress = progress;
        IsGame = true;
    }

    /// <summary>
    /// Records a batch of accepted changes: the history numbers each cell the controller stitched
    /// and forgets each one it unstitched. Every change counts towards the next save, valid or not.
    /// </summary>
    public void Record(IReadOnlyList<PixelData> pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (CurrentMeta is not { } meta)
        {
            return;
        }
        CurrentHistory ??= new PatternHistory(meta.Width, meta.Height);
        var history = CurrentHistory;
        var cells = CurrentProgress?.pixels;
        var order = history.cellsOrder;
        foreach (var change in pixels)
        {
            var id = change.Id;
            if (cells is not null && (uint)id < (uint)cells.Length && cells[id] == change.ColorId && (uint)id < (uint)order.Count)
            {
                order[id] = change.ColorId == -1 ? -1 : history.counter++;
            }
            _changesAmount++;
        }
        _unsaved = true;
        meta.Updated = true;
        meta.PatternState = PatternStates.InProgress;
        if (_changesAmount >= SaveFrequency)
        {
            Save(whileWriting: false);
        }
    }

    /// <summary>
    /// Hands copies of the entry, then of the history and the progress when there are any, to the
    /// store's writer; they reach the disk in that order, after any earlier save of the pattern.
    /// </summary>
    public void Save() => Save(whileWriting: true);

    /// <summary>
    /// Once a frame: a save that waited for the writer (a big board, see <see cref="PatternSave.PeriodicSaveWaits"/>)
    /// is made as soon as the writer has finished the last one, so the stitches of a drag that has
    /// ended do not wait for the next one to reach the disk.
    /// </summary>
    public void SaveIfDue()
    {
        if (_unsaved && _changesAmount >= SaveFrequency)
        {
            Save(whileWriting: false);
        }
    }

    // A save every so many changes on a big board waits while the last is still being written (the changes stay counted).
    private void Save(bool whileWriting)
    {
        if (CurrentMeta is not { } meta)
        {
            return;
        }
        var folder = WorkFileNames.PatternFolder(meta.PatternId);
        if (!whileWriting && PatternSave.PeriodicSaveWaits(_files, folder, CurrentProgress?.pixels.Length ?? 0))
        {
            return;
        }
        PatternSave.InBackground(_files, folder, meta, CurrentHistory, CurrentProgress);
        _changesAmount = 0;
        _unsaved = false;
    }

    /// <summary>
    /// The pattern is complete: its progress record and file go, it is marked completed and saved,
    /// the game stops, and <see cref="Completed"/> is raised.
    /// </summary>
    public void Complete()
    {
        if (CurrentMeta is not { } meta)
        {
            return;
        }
        CurrentProgress = null;
        _files.RemoveFile(WorkFileNames.PatternFolder(meta.PatternId), WorkFileNames.Progress);
        meta.PatternState = PatternStates.Completed;
        meta.Updated = true;
        Save();
        StopGame();
        Completed?.Invoke(this);
    }

    /// <summary>Leaves the game for the lobby: the pattern is saved and its play time stops.</summary>
    public void Leave()
    {
        if (IsGame)
        {
            Save();
        }
        StopGame();
    }

    /// <summary>The application goes to the background (true) or returns (false); going away saves.</summary>
    public void Pause(bool paused)
    {
        if (paused)
        {
            SaveIfOpen();
        }
    }

    /// <summary>The scene or the window goes away: what is open is saved and the game screen let go.</summary>
    public void End()
    {
        SaveIfOpen();
        StopGame();
        Detach();
    }

    /// <summary>The open pattern's progress and history are gone (the pattern was reset); nothing writes them back.</summary>
    public void DropRecordsOf(PatternMeta meta)
    {
        if (ReferenceEquals(CurrentMeta, meta))
        {
            CurrentProgress = null;
            CurrentHistory = null;
        }
    }

    private void SaveIfOpen()
    {
        if (IsGame || _unsaved)
        {
            Save();
        }
    }

    private void StopGame()
    {
        IsGame = false;
        _game?.Disable();
    }

    private void GameBatch(IReadOnlyList<PixelData> pixels)
    {
        var paid = _game?.BatchBooster is BoosterType.Bombs or BoosterType.Cleaners;
        Record(pixels);
        if (paid && _unsaved)
        {
            // The booster is already paid for: closing the window now must not undo what it did.
            Save();
        }
    }
}

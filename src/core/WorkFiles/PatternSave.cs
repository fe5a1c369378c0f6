using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.WorkFiles;

/// <summary>
/// Saving a pattern being played without holding up the frame: copies of its entry, history and
/// progress, taken at once, go to the store's writer thread (see <see cref="WorkFileStore.WriteFileInBackground{T}"/>),
/// so stitches made meanwhile cannot reach a file half written, and the files land in the order of the saves.
/// </summary>
public static class PatternSave
{
    /// <summary>Hands copies of the records to the writer: the entry, then the history and the progress when given.</summary>
    public static void InBackground(WorkFileStore files, string folder, PatternMeta meta, PatternHistory? history, ProgressData? progress)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(meta);
        files.WriteFileInBackground(meta.Copy(), folder, WorkFileNames.Meta);
        if (history is not null)
        {
            files.WriteFileInBackground(history.Copy(), folder, WorkFileNames.History);
        }
        if (progress is not null)
        {
            files.WriteFileInBackground(progress.Copy(), folder, WorkFileNames.Progress);
        }
    }

    /// <summary>Boards of at least this many cells wait for the writer between saves (see <see cref="PeriodicSaveWaits"/>).</summary>
    public const int WaitFromCells = 250_000;

    /// <summary>
    /// Whether a save made every so many changes should wait for a later batch: on a big board while
    /// the last save's history or progress is still being written, as copying the board on every
    /// batch of a long drag would only hand the writer records it skips. Small boards copy in no time
    /// and are saved every time.
    /// </summary>
    public static bool PeriodicSaveWaits(WorkFileStore files, string folder, int cells)
    {
        ArgumentNullException.ThrowIfNull(files);
        return cells >= WaitFromCells && (files.IsWriting(folder, WorkFileNames.Progress) || files.IsWriting(folder, WorkFileNames.History));
    }
}

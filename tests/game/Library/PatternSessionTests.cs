using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Tests.Library;

public sealed class PatternSessionTests
{
    // A big board's save every 20 changes waits while the last one is still being written; once the
    // writer is free the waiting save goes on its own, without another stitch to bring it.
    [Fact]
    public void A_big_boards_save_that_waited_for_the_writer_goes_once_the_writer_is_free()
    {
        const int side = 500;
        using var folderOnDisk = new TempFolder("session-");
        var files = new WorkFileStore(folderOnDisk.Path);
        var session = new PatternSession(files);
        var meta = new PatternMeta(7, "big", side, side, 1);
        var data = new PatternData(new int[side * side], [new Color32(10, 20, 30, 255)], side, side);
        var progress = new ProgressData(side, side);
        session.Start(meta, data, progress, null);
        var folder = WorkFileNames.PatternFolder(7);
        var path = files.GetFullPath(folder, WorkFileNames.Progress, WorkFileNames.JsonExtension);

        var gate = WriteGate.Hold(files, folder);
        Stitch(session, progress, 0, 20);
        Stitch(session, progress, 20, 20);
        // The first save is queued behind the held writer; the second waits for it.
        Assert.Equal(20, session.ChangesAmount);
        session.SaveIfDue();
        Assert.Equal(20, session.ChangesAmount);

        gate.Release();
        Assert.True(SpinWait.SpinUntil(() => !files.IsWriting(folder, WorkFileNames.Progress), TimeSpan.FromSeconds(30)));
        session.SaveIfDue();
        Assert.Equal(0, session.ChangesAmount);
        files.Flush();

        var stored = Engine.Serialization.JsonRecords.FromJson<ProgressData>(File.ReadAllText(path));
        Assert.Equal(40, stored.pixels.Count(p => p != -1));
    }

    private static void Stitch(PatternSession session, ProgressData progress, int from, int count)
    {
        var changes = new List<PixelData>();
        for (var cell = from; cell < from + count; cell++)
        {
            progress.pixels[cell] = 0;
            changes.Add(new PixelData(cell, new CellPosition(cell % progress.Width, cell / progress.Width), 0));
        }
        session.Record(changes);
    }
}

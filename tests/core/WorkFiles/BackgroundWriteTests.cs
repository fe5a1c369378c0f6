/*
 * Checks the store's background writing by stopping the writer thread inside the serialization of
 * a record. A record carrying a gate signals Entered when the writer reaches it and then blocks
 * until Release, which gives each test a known moment at which a write is under way but not
 * finished. During that moment the tests read, overwrite or remove the same file, then release the
 * gate and call Flush to wait for the writer. A second kind of record throws while being
 * serialized, to show how failures are reported and that superseded records are skipped.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Core.Tests.WorkFiles;

/// <summary>Records written on the store's writer thread: held back by a gate in their serialization.</summary>
public sealed class BackgroundWriteTests : IDisposable
{
    private const string Folder = "PatternsData/33/";

    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly WorkFileStore _store;

    public BackgroundWriteTests() => _store = new WorkFileStore(_folder.Path, _log);

    public void Dispose()
    {
        // The gate must open before the flush, or a test that failed early would leave the flush
        // waiting for a blocked writer. Tests may have released it already, so a repeated Release
        // has to be harmless.
        Gate.Release();
        _store.Flush();
        _folder.Dispose();
    }

    private WriteGate Gate { get; } = new();

    private string DataPath => Path.Combine(_folder.Path, "PatternsData", "33", "Data.json");

    [Fact]
    public void A_record_on_its_way_reads_back_as_itself_survives_the_folders_cleanup_and_is_on_disk_after_the_flush()
    {
        var record = new Slow { gate = Gate, pixels = [4, 5, 6] };
        _store.WriteFileInBackground(record, Folder, WorkFileNames.Data);
        // Without this wait the checks below could run before the writer has taken up the record.
        Gate.Entered.Wait();

        // The same instance comes back, so a pending record is answered from memory, although
        // nothing exists at its path yet.
        Assert.Same(record, _store.LoadFile<Slow>(Folder, WorkFileNames.Data));
        Assert.True(_store.Exists(Folder, WorkFileNames.Data));
        Assert.True(_store.HasPendingWrites);
        Assert.False(File.Exists(DataPath));
        // A read of another file of the folder clears crash leftovers, but not the writer's own file.
        Assert.Null(_store.LoadFile<ProgressData>(Folder, WorkFileNames.Progress));

        Gate.Release();
        _store.Flush();

        Assert.False(_store.HasPendingWrites);
        // Parses the file directly, since LoadFile could also answer from a pending record and
        // would not prove what is on disk.
        Assert.Equal([4, 5, 6], JsonDocument.Parse(File.ReadAllText(DataPath)).RootElement.GetProperty("pixels").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_later_write_or_removal_of_the_same_file_waits_for_the_one_on_its_way(bool remove)
    {
        _store.WriteFileInBackground(new Slow { gate = Gate, pixels = [1] }, Folder, WorkFileNames.Data);
        Gate.Entered.Wait();
        // The call below blocks until the gated write ends, so another thread has to open the
        // gate. The short pause makes it likely that the call is already waiting by then.
        var releaser = new Thread(() =>
        {
            Thread.Sleep(50);
            Gate.Release();
        });
        releaser.Start();

        if (remove)
        {
            _store.RemoveFile(Folder, WorkFileNames.Data);
        }
        else
        {
            _store.WriteFile(new Slow { pixels = [2] }, Folder, WorkFileNames.Data);
        }
        releaser.Join();
        _store.Flush();

        // If the later call did not wait, the held write would finish after it and bring back the
        // removed file or the old [1].
        Assert.Equal(!remove, File.Exists(DataPath));
        if (!remove)
        {
            Assert.Contains("[2]", File.ReadAllText(DataPath), StringComparison.Ordinal);
        }
    }

    // While the writer is busy with another file, two records of one file wait their turn: only the
    // newer is written (the older would fail loudly if it were), and reads answer with the newer.
    [Fact]
    public void A_record_still_waiting_is_not_written_when_a_newer_one_of_the_same_file_follows()
    {
        // Occupies the writer with a file in another folder, so both records below stay in the
        // queue.
        var held = WriteGate.Hold(_store, "PatternsData/34/");
        _store.WriteFileInBackground(new Slow { pixels = [1], fail = new Failing() }, Folder, WorkFileNames.Data);
        var newer = new Slow { pixels = [2] };
        _store.WriteFileInBackground(newer, Folder, WorkFileNames.Data);
        Assert.Same(newer, _store.LoadFile<Slow>(Folder, WorkFileNames.Data));

        held.Release();
        _store.Flush();

        Assert.Empty(_log.Entries);
        Assert.Equal([2], JsonDocument.Parse(File.ReadAllText(DataPath)).RootElement.GetProperty("pixels").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_earlier_file()
    {
        _store.WriteFile(new Slow { pixels = [9] }, Folder, WorkFileNames.Data);
        var before = File.ReadAllText(DataPath);

        _store.WriteFileInBackground(new Slow { pixels = [1], fail = new Failing() }, Folder, WorkFileNames.Data);
        // The failure happens on the writer thread and reaches the caller only through the log:
        // neither the write call nor Flush throws.
        _store.Flush();

        Assert.Equal(before, File.ReadAllText(DataPath));
        Assert.Contains(_log.Entries, e => e.Message.Contains("not saved", StringComparison.Ordinal));
        // The failed record is no longer pending, so the read goes to the file and finds the
        // earlier [9].
        Assert.Equal([9], _store.LoadFile<Slow>(Folder, WorkFileNames.Data)!.pixels);
    }

    private sealed class Slow
    {
        public int[] pixels = [];

        /// <summary>
        /// Leaving out null keeps ungated records plain and stops the gate's serialization from
        /// running for them.
        /// </summary>
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public WriteGate? gate;

        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public Failing? fail;
    }

    [JsonConverter(typeof(FailingConverter))]
    private sealed class Failing;

    private sealed class FailingConverter : JsonConverter<Failing>
    {
        public override Failing Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A converter must consume its whole value; Skip does so for nested objects and arrays
            // too.
            reader.Skip();
            return new Failing();
        }

        /// <summary>
        /// Throws in the middle of the enclosing record, standing for a disk error during the save.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Failing value, JsonSerializerOptions options) => throw new IOException("No space left on device");
    }
}

/*
 * Proves that a save which is cut short never damages the record already on disk. The constructor
 * stores a good progress record before each test, and the tests then interrupt a later save in two
 * ways: by an exception during serialization, and by a truncated temporary file such as a killed
 * process leaves. Both check that the good record still reads back and that its folder ends up
 * holding nothing else.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Vostrel.Engine.Files;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Core.Tests.WorkFiles;

public sealed class KillSafeWriteTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly WorkFileStore _store;
    private readonly ProgressData _good = new(2, 2) { percents = 50 };

    public KillSafeWriteTests()
    {
        _store = new WorkFileStore(_folder.Path, _log);
        // Unset cells are -1, so the stored array is [1, -1, -1, 0].
        _good.pixels[0] = 1;
        _good.pixels[3] = 0;
        _store.WriteFile(_good, Folder, WorkFileNames.Progress);
    }

    public void Dispose() => _folder.Dispose();

    private const string Folder = "PatternsData/21/";

    private string PatternDir => Path.Combine(_folder.Path, "PatternsData", "21");

    private string ProgressPath => Path.Combine(PatternDir, "Progress.json");

    [Fact]
    public void AnExceptionMidWriteLeavesTheEarlierRecord()
    {
        var before = File.ReadAllBytes(ProgressPath);

        // Unlike a background write, a direct one lets the exception through, and with its exact
        // type.
        Assert.Throws<IOException>(() => _store.WriteFile(new Exploding(), Folder, WorkFileNames.Progress));

        Assert.Equal(before, File.ReadAllBytes(ProgressPath));
        // The failed save must also remove its own temporary file.
        Assert.Equal(["Progress.json"], Directory.GetFiles(PatternDir).Select(Path.GetFileName));
        Assert.Equal(_good.pixels, _store.LoadFile<ProgressData>(Folder, WorkFileNames.Progress)!.pixels);
    }

    [Fact]
    public void AHalfWrittenTemporaryFileFromACrashNeverReplacesTheRecord()
    {
        var good = File.ReadAllText(ProgressPath);
        // What a save killed before its rename leaves behind: the new text cut off mid-array.
        var leftover = Path.Combine(PatternDir, $".Progress.json.{Guid.NewGuid():N}{AtomicFile.TemporarySuffix}");
        File.WriteAllText(leftover, good[..(good.Length / 2)]);

        var read = _store.LoadFile<ProgressData>(Folder, WorkFileNames.Progress);

        Assert.Equal(_good.pixels, read!.pixels);
        Assert.Equal(50, read.percents);
        // Loading from the folder is what clears the leftover, and it does so without a log entry.
        Assert.False(File.Exists(leftover));
        Assert.Empty(_log.Entries);

        read.pixels[1] = 1;
        _store.WriteFile(read, Folder, WorkFileNames.Progress);
        // Saving still works after the cleanup: only cell 1 changed, from -1 to 1.
        Assert.Equal([1, 1, -1, 0], _store.LoadFile<ProgressData>(Folder, WorkFileNames.Progress)!.pixels);
        Assert.Equal(["Progress.json"], Directory.GetFiles(PatternDir).Select(Path.GetFileName));
    }

    /// <summary>Serializes part of itself, then fails like a disk that fills up halfway.</summary>
    private sealed class Exploding
    {
        /// <summary>
        /// Declared before the fuse so that real content is written ahead of the failure.
        /// </summary>
        public int[] pixels = [1, 2, 3];

        public Fuse fuse = new();
    }

    [JsonConverter(typeof(FuseConverter))]
    private sealed class Fuse;

    private sealed class FuseConverter : JsonConverter<Fuse>
    {
        public override Fuse Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => new();

        public override void Write(Utf8JsonWriter writer, Fuse value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(7);
            // Pushes the unfinished array out of the writer's buffer, so the failure comes after
            // partial output rather than before any.
            writer.Flush();
            throw new IOException("No space left on device");
        }
    }
}

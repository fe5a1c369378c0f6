/*
 * Covers the store that keeps JSON records and raw bytes in files below one data folder. Each test
 * gets its own temporary folder and a recording log, acts through the store, and then checks the
 * real files with plain file calls as well as reading them back. Together they fix the rules for
 * paths, replacement, removal and missing files. They also separate two kinds of bad input: an
 * empty file simply reads as none, while content that does not parse is moved aside, logged and
 * announced through an event.
 */
using System.Text;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Core.Tests.WorkFiles;

public sealed class WorkFileStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly WorkFileStore _store;

    public WorkFileStoreTests() => _store = new WorkFileStore(_folder.Path, _log);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Joins the parts with the platform's separator, so expected paths hold on any system.
    /// </summary>
    private string InData(params string[] parts) => Path.Combine([_folder.Path, .. parts]);

    [Fact]
    public void WritingIntoAMissingFolderCreatesItAndReadsBack()
    {
        var progress = new ProgressData(3, 2) { percents = 33 };
        progress.pixels[4] = 1;

        _store.WriteFile(progress, WorkFileNames.PatternFolder(7), WorkFileNames.Progress);

        var path = InData("PatternsData", "7", "Progress.json");
        // The file holds exactly the serializer's text, with nothing added around it.
        Assert.Equal(JsonRecords.ToJson(progress), File.ReadAllText(path));
        var back = _store.LoadFile<ProgressData>("PatternsData/7/", "Progress");
        Assert.NotNull(back);
        Assert.Equal(progress.pixels, back.pixels);
        Assert.Equal(33, back.percents);
    }

    [Fact]
    public void WritingReplacesTheEarlierRecord()
    {
        // The first history has 16 cells and the second only 2, so any text left over from the
        // longer file would break the read.
        _store.WriteFile(new PatternHistory(4, 4), "PatternsData/3", "History");
        _store.WriteFile(new PatternHistory(1, 2) { counter = 9 }, "PatternsData/3", "History");

        var back = _store.LoadFile<PatternHistory>("PatternsData/3", "History");
        Assert.Equal([0, 1], back!.cellsOrder);
        Assert.Equal(9, back.counter);
        // One file in the folder means that replacing left no temporary or backup copy.
        Assert.Single(Directory.GetFiles(InData("PatternsData", "3")));
    }

    /// <summary>
    /// Null stands for no file at all. The others are an empty file, one with only white space and
    /// one with only a byte order mark.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \r\n\t")]
    [InlineData("\uFEFF")]
    public void MissingOrEmptyFilesReadAsNoneAndStayPut(string? content)
    {
        var path = InData("PatternsData", "5", "Meta.json");
        if (content is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The encoding adds no byte order mark of its own, so the empty case is really zero
            // bytes and the last case holds just the one given.
            File.WriteAllText(path, content, new UTF8Encoding(false));
        }

        Assert.Null(_store.LoadFile<PatternMeta>(WorkFileNames.PatternFolder(5), WorkFileNames.Meta));
        // An empty file is not treated as corrupt: it is neither renamed nor logged.
        Assert.Equal(content is not null, File.Exists(path));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void ClearingAPatternRemovesProgressAndHistoryOnly()
    {
        var folder = WorkFileNames.PatternFolder(12);
        _store.WriteFile(new PatternMeta(12, "NEW", 2, 2, 3), folder, WorkFileNames.Meta);
        _store.WriteFile(new PatternData([0, 1, 2, -1], [new Color32(1, 2, 3, 255)], 2, 2), folder, WorkFileNames.Data);
        _store.WriteFile(new ProgressData(2, 2), folder, WorkFileNames.Progress);
        _store.WriteFile(new PatternHistory(2, 2), folder, WorkFileNames.History);

        _store.RemoveFile(folder, WorkFileNames.Progress);
        _store.RemoveFile(folder, WorkFileNames.History);

        // Sorted because the order in which a directory lists its files is not guaranteed.
        Assert.Equal(["Data.json", "Meta.json"], Directory.GetFiles(InData("PatternsData", "12")).Select(Path.GetFileName).Order());
        Assert.Null(_store.LoadFile<ProgressData>(folder, WorkFileNames.Progress));
        Assert.NotNull(_store.LoadFile<PatternData>(folder, WorkFileNames.Data));
    }

    [Fact]
    public void RemovingWhatWasNeverWrittenDoesNothing()
    {
        _store.RemoveFile("PatternsData/99/", "Progress");
        _store.RemoveFile("NoSuchFolder", "logs");
        // Removal must not create the folder it looks in.
        Assert.False(Directory.Exists(InData("PatternsData")));
    }

    /// <summary>
    /// The slash at the end of the folder is optional: "PatternsData/" and "PatternsData" lead to
    /// the same place.
    /// </summary>
    [Theory]
    [InlineData("PatternsData/", "Structure", ".json", "PatternsData/Structure.json")]
    [InlineData("PatternsData", "CustomPatterns", ".json", "PatternsData/CustomPatterns.json")]
    [InlineData("PatternsData/42/", "Preview", ".jpg", "PatternsData/42/Preview.jpg")]
    [InlineData("Data", "logs", ".json", "Data/logs.json")]
    [InlineData("Promos/", "spring_sale", ".json", "Promos/spring_sale.json")]
    public void PathsJoinDataFolderFolderAndName(string folder, string name, string extension, string expected)
    {
        Assert.Equal(InData(expected.Split('/')), _store.GetFullPath(folder, name, extension));
        Assert.Equal(InData(folder.Split('/', StringSplitOptions.RemoveEmptyEntries)), _store.GetDirectoryPath(folder));
    }

    [Fact]
    public void PatternFolderIsTheIdInDecimal()
    {
        Assert.Equal("PatternsData/7/", WorkFileNames.PatternFolder(7));
        Assert.Equal("PatternsData/100000/", WorkFileNames.PatternFolder(100000));
    }

    // Promotion ids and other names can come from the backend: none of them may reach outside the data folder.
    [Theory]
    [InlineData("Promos", "../../escape")]
    [InlineData("Promos", "a/b")]
    [InlineData("Promos", "a\\b")]
    [InlineData("Promos", "..")]
    [InlineData("Promos", "")]
    [InlineData("../", "logs")]
    [InlineData("PatternsData/../../x", "Meta")]
    [InlineData("/etc", "passwd")]
    public void NamesThatLeaveTheDataFolderAreRefused(string folder, string name)
    {
        Assert.Throws<ArgumentException>(() => _store.GetFullPath(folder, name, ".json"));
        // Writing goes through the same check, so a bad name fails before anything is created.
        Assert.Throws<ArgumentException>(() => _store.WriteFile(new ProgressData(1, 1), folder, name));
        // "Promos/../../escape" would land one level above the data folder, so that is where a
        // stray file is looked for, with any extension.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(_folder.Path)!, "escape*"));
    }

    [Fact]
    public void PreviewPictureIsStoredAsJpegBesideTheRecords()
    {
        var picture = new Picture(8, 4);
        picture.Fill(new Color32(200, 40, 40, 255));
        var folder = WorkFileNames.PatternFolder(3);

        _store.WriteBytes(picture.EncodeJpeg(), folder, WorkFileNames.Preview, WorkFileNames.JpegExtension);

        Assert.True(File.Exists(InData("PatternsData", "3", "Preview.jpg")));
        Assert.True(_store.Exists(folder, WorkFileNames.Preview, WorkFileNames.JpegExtension));
        var back = Picture.Decode(_store.LoadBytes(folder, WorkFileNames.Preview, WorkFileNames.JpegExtension));
        // Only the size is compared, because JPEG is lossy and the colours may shift slightly.
        Assert.Equal((8, 4), (back.Width, back.Height));
        // A missing picture reads as null, as a missing record does.
        Assert.Null(_store.LoadBytes(WorkFileNames.PatternFolder(4), WorkFileNames.Preview, WorkFileNames.JpegExtension));
    }

    /// <summary>
    /// In order: text cut off mid-array, 64 zero bytes, an array where an object is expected, text
    /// where numbers belong, and a fraction for Width. The first two are not valid JSON; the others
    /// are, but do not fit the record.
    /// </summary>
    public static TheoryData<byte[]> UnreadableRecords => new()
    {
        Encoding.UTF8.GetBytes("{\"pixels\":[1,2,"),
        new byte[64],
        Encoding.UTF8.GetBytes("[1,2,3]"),
        Encoding.UTF8.GetBytes("{\"pixels\":\"lots\"}"),
        Encoding.UTF8.GetBytes("{\"Width\":2.5}"),
    };

    [Theory]
    [MemberData(nameof(UnreadableRecords))]
    public void ARecordThatDoesNotParseIsSetAsideLoggedAndReadsAsNone(byte[] content)
    {
        var path = InData("PatternsData", "8", "Progress.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        var setAside = new List<(string, string)>();
        _store.FileSetAside += (folder, name) => setAside.Add((folder, name));

        Assert.Null(_store.LoadFile<ProgressData>("PatternsData/8/", "Progress"));

        // The event passes the folder and name just as the caller gave them, without the
        // extension, so a listener can tell which record to rebuild.
        Assert.Equal([("PatternsData/8/", "Progress")], setAside);
        Assert.False(File.Exists(path));
        // The bytes are kept unchanged beside the old path, so the content can still be examined.
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
        var (message, type) = Assert.Single(_log.Entries);
        Assert.Equal(LogType.Error, type);
        Assert.Contains("PatternsData/8/Progress.json", message);
        Assert.Contains("Progress.json.corrupt", message);

        // The caller rebuilds; the fresh record is written and read normally.
        _store.WriteFile(new ProgressData(2, 1), "PatternsData/8/", "Progress");
        Assert.Equal([-1, -1], _store.LoadFile<ProgressData>("PatternsData/8/", "Progress")!.pixels);
        // Still one event: reading the rebuilt record did not raise a second.
        Assert.Single(setAside);
    }

    [Fact]
    public void OlderCorruptCopiesAreNeverOverwritten()
    {
        var path = InData("Data", "Promos.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "{broken " + i);
            // Each failed read moves the file away, which frees the path for the next round.
            Assert.Null(_store.LoadFile<CategoryAlbumStructure>("Data", "Promos"));
        }

        // The first copy gets the plain suffix and later ones a number, so "{broken 2" from the
        // third round ends in ".corrupt.2".
        Assert.Equal("{broken 0", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("{broken 1", File.ReadAllText(path + ".corrupt.1"));
        Assert.Equal("{broken 2", File.ReadAllText(path + ".corrupt.2"));
        Assert.Equal(3, _log.Entries.Count);
    }
}

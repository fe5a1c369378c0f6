/*
 * Tests the application log: how entries are stamped and trimmed in memory, when they are written
 * to logs.json, and how a saved file is taken up again at the next start. Each test has its own
 * temporary folder and a clock that stands still until it is advanced, so stamps and file text can
 * be compared exactly. Changes counts the entries added since the last save; saving sets it to 0,
 * and SaveWhenDue relies on it.
 */
using System.Text.Json;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Time;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Logging;

namespace Vostrel.Stitch.Tests.Logging;

public sealed class AppLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a folder of its own
    /// and none sees another's log file.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "vostrel-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts at 09:05:07, which is why the expected stamps begin with 9:5:7.
    /// </summary>
    private readonly ManualTimeProvider _clock = new(new DateTimeOffset(2025, 3, 14, 9, 5, 7, TimeSpan.Zero), TimeZoneInfo.Utc);
    private readonly WorkFileStore _store;

    public AppLogTests()
    {
        Directory.CreateDirectory(_dataFolder);
        _store = new WorkFileStore(_dataFolder);
    }

    public void Dispose() => Directory.Delete(_dataFolder, recursive: true);

    private string LogsPath => Path.Combine(_dataFolder, "Data", "logs.json");

    private AppLog NewLog() => new(_store, _clock);

    /// <summary>
    /// Reads from disk, so the asserts see what was really saved and not the log's own memory.
    /// </summary>
    private LogsData ReadFile() => JsonSerializer.Deserialize<LogsData>(File.ReadAllText(LogsPath), Engine.Serialization.JsonRecords.Options)!;

    [Theory]
    [InlineData(9, 5, 7, "9:5:7")]
    [InlineData(21, 40, 0, "21:40:0")]
    [InlineData(0, 0, 0, "0:0:0")]
    public void TheHeaderIsTheLocalTimeWithoutLeadingZeros(int hour, int minute, int second, string stamp)
    {
        // Two hours ahead of UTC: 9:05:07 local is 7:05:07 UTC, so a stamp taken from UTC would
        // read 7:5:7 and fail.
        var local = TimeZoneInfo.CreateCustomTimeZone("test+2", TimeSpan.FromHours(2), "test+2", "test+2");
        var clock = new ManualTimeProvider(new DateTimeOffset(2025, 1, 1, hour, minute, second, TimeSpan.FromHours(2)), local);
        var log = new AppLog(_store, clock);

        log.Log("hello", LogType.Log);

        Assert.Equal(stamp + "\nhello", log.Data.logs[0].message);
        Assert.Equal(stamp, log.Data.lastMessageTime);
    }

    [Fact]
    public void OnlyTheFirstEntryOfEachSecondCarriesTheHeader()
    {
        var log = NewLog();
        log.Log("a", LogType.Log);
        _clock.AdvanceSeconds(0.5);
        log.Log("b", LogType.Warning);
        // The clock now stands at 8.1 seconds. What counts is that the second on the clock has
        // changed, not that a full second has passed: just 0.6 lie between b and c.
        _clock.AdvanceSeconds(0.6);
        log.Log("c", LogType.Error);

        Assert.Equal(["9:5:7\na", "b", "9:5:8\nc"], log.Data.logs.Select(e => e.message));
        Assert.Equal([LogType.Log, LogType.Warning, LogType.Error], log.Data.logs.Select(e => e.type));
        Assert.Equal(3, log.Changes);
    }

    [Fact]
    public void TheLogKeepsTheNewestThousandEntries()
    {
        var log = NewLog();
        for (var i = 1; i <= 1001; i++)
        {
            log.Log("m" + i, LogType.Log);
        }

        Assert.Equal(AppLog.MaxEntries, log.Data.logs.Count);
        // The oldest entry, m1, was dropped, and with it the time header, since all entries fall
        // in the same second.
        Assert.Equal("m2", log.Data.logs[0].message);
        Assert.Equal("m1001", log.Data.logs[^1].message);
    }

    [Fact]
    public void PausingMarksTheLogAndSavesAtOnce()
    {
        var log = NewLog();
        // Fills the log to its limit, so the entry added by Pause is the one that goes over it.
        for (var i = 0; i < 1000; i++)
        {
            log.Log("m" + i, LogType.Log);
        }
        log.SaveLog();
        // In a new second an ordinary entry would start with 9:5:12. The pause mark must not: its
        // text starts with the bare line break.
        _clock.AdvanceSeconds(5);

        log.Pause();

        Assert.Equal("\nPaused", log.Data.logs[^1].message);
        Assert.Equal(LogType.Log, log.Data.logs[^1].type);
        // Pause adds its mark without dropping the oldest entry, so the log stands at 1001 for the
        // moment, in memory and on disk.
        Assert.Equal(1001, log.Data.logs.Count);
        Assert.Equal(0, log.Changes);
        var saved = ReadFile();
        Assert.Equal(1001, saved.logs.Count);
        Assert.Equal("\nPaused", saved.logs[^1].message);

        log.Log("back", LogType.Log);
        // The next ordinary entry trims back to 1000, which takes two entries from the front; the
        // pause mark near the end stays.
        Assert.Equal(AppLog.MaxEntries, log.Data.logs.Count);
        Assert.Equal("\nPaused", log.Data.logs[^2].message);
    }

    [Fact]
    public void TheRootSavesAtTheFiftyFirstUnsavedEntry()
    {
        var log = NewLog();
        for (var i = 0; i < 50; i++)
        {
            log.Log("m" + i, LogType.Log);
            // Fifty unsaved entries are not enough; saving is due from the 51st on.
            Assert.False(log.SaveWhenDue());
        }
        Assert.False(File.Exists(LogsPath));

        log.Log("m50", LogType.Log);
        Assert.True(log.SaveWhenDue());

        Assert.Equal(0, log.Changes);
        var saved = ReadFile();
        Assert.Equal(51, saved.logs.Count);
        Assert.Equal(0, saved.changes);
        Assert.Equal("9:5:7", saved.lastMessageTime);
        // The zero is in the file as well, so the count is reset before the log is written, not
        // after.
        Assert.Contains("\"changes\":0,", File.ReadAllText(LogsPath));
        Assert.False(log.SaveWhenDue());
    }

    [Fact]
    public void TheFileHasTheLogsKeysInOrder()
    {
        var log = NewLog();
        log.Log("hi", LogType.Warning);
        log.SaveLog();

        // The exact text fixes the order of the keys, the absence of spaces and the number 2 for a
        // warning. Files already saved depend on all of these.
        Assert.Equal("{\"logs\":[{\"message\":\"9:5:7\\nhi\",\"type\":2}],\"changes\":0,\"lastMessageTime\":\"9:5:7\"}", File.ReadAllText(LogsPath));
    }

    [Fact]
    public void ARunStartsWithTheDeviceEntryAfterWhatWasSaved()
    {
        // Load adds the device entry itself, so a fresh log already holds one entry.
        var first = AppLog.Load(_store, _clock, "Board X", "Linux 6.1");
        Assert.Equal("9:5:7\ndevice model:Board X\n os:Linux 6.1", Assert.Single(first.Data.logs).message);
        first.Log("earlier", LogType.Error);
        first.SaveLog();

        _clock.AdvanceSeconds(60);
        var second = AppLog.Load(_store, _clock, "Board X", "Linux 6.1");

        Assert.Equal(
            ["9:5:7\ndevice model:Board X\n os:Linux 6.1", "earlier", "9:6:7\ndevice model:Board X\n os:Linux 6.1"],
            second.Data.logs.Select(e => e.message));
        // Entries read from the file count as saved; the new device entry is the one change.
        Assert.Equal(1, second.Changes);
    }

    /// <summary>
    /// One file is JSON cut off before its closing brackets, the other holds nothing but null
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("{\"logs\":[{\"message\":\"x\",\"type\":3}")]
    [InlineData("\0\0\0\0")]
    public void AnUnreadableLogFileIsSetAsideAndTheLogStartsEmpty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogsPath)!);
        File.WriteAllText(LogsPath, content);

        var log = AppLog.Load(_store, _clock, "M", "O");

        // The file is moved aside with its content untouched, so it can still be examined, and the
        // next save writes a new logs.json.
        Assert.Equal(content, File.ReadAllText(LogsPath + ".corrupt"));
        Assert.False(File.Exists(LogsPath));
        // The usual device entry comes first, then an error that names the file set aside.
        Assert.Equal(2, log.Data.logs.Count);
        Assert.StartsWith("9:5:7\ndevice model:M", log.Data.logs[0].message);
        Assert.Equal(LogType.Error, log.Data.logs[1].type);
        Assert.Contains("logs.json.corrupt", log.Data.logs[1].message);

        log.SaveLog();
        Assert.Equal(2, ReadFile().logs.Count);
    }

    [Fact]
    public void TheUploadTextNamesEachKind()
    {
        var log = NewLog();
        log.Log("hello", LogType.Log);
        log.Log("oops", LogType.Warning);

        // Each entry is its kind in brackets, a colon, the stored message and a line break. The
        // second has no time because it falls in the same second as the first.
        Assert.Equal("[Log]:9:5:7\nhello\n[Warning]:oops\n", log.GetUploadText());
        Assert.Equal("u-123.txt", UploadForm.FileName("u-123"));
    }

    [Fact]
    public void EntriesFromWorkerThreadsAreAllCounted()
    {
        var log = NewLog();
        Parallel.For(0, 4000, i => log.Log("w" + i, LogType.Log));

        // Two threads updating the count at once without a lock could lose some of the 4000.
        // Trimming does not lower the count, though the list itself stops at its limit.
        Assert.Equal(4000, log.Changes);
        Assert.Equal(AppLog.MaxEntries, log.Data.logs.Count);
        Assert.All(log.Data.logs, e => Assert.NotNull(e.message));
    }

    [Fact]
    public void TheEchoGetsEveryEntryAsStored()
    {
        var echoed = new List<(string, LogType)>();
        var log = NewLog();
        // The echo receives the text with its time header, exactly as it is stored, and not the
        // bare text passed to Log.
        log.Echo = (text, type) => echoed.Add((text, type));

        log.Log("one", LogType.Exception);
        log.Log("two", LogType.Log);

        Assert.Equal([("9:5:7\none", LogType.Exception), ("two", LogType.Log)], echoed);
    }
}

/*
 * Checks where a config asset takes its record from: a remote source, which counts only once its
 * fetch is complete, or a local JSON file. FakeRemote lets a test set the remote text and the
 * fetch flag separately, and ConfigSources hands it or the data folder to the asset. The built-in
 * record stays in place whenever the source has nothing usable.
 */
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Tests.Config;

public sealed class ScriptableDITests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "scriptable-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never write, so the folder may not exist, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void RemoteSourceKeepsTheBuiltInRecordUntilTheFetchHasFinished()
    {
        var remote = new FakeRemote();
        var changed = new EventScriptable("changed");
        var raised = 0;
        changed.projectListener.AddListener(() => raised++);
        var builtIn = new GeneralConfig { BombPrice = 1 };
        var asset = new GeneralGameConfig("GeneralGameConfig", ScriptableSaveOption.ConfigRemote, new ConfigSources { RemoteConfig = remote }, builtIn)
        {
            onChanged = changed,
        };

        remote.Values["GeneralGameConfig"] = "{\"BombPrice\":900}";
        // The remote text is already present here; only the unfinished fetch holds it back.
        Assert.Same(builtIn, asset.Value);
        remote.FetchCompleted = true;
        Assert.Equal(900, asset.Value.BombPrice);
        var loaded = asset.Value;
        // The parsed record is kept, so later reads return the same object, and the change event
        // below has fired once in spite of several reads.
        Assert.Same(loaded, asset.Value);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Covers a missing value, JSON cut off in the middle and an array where an object is needed;
    /// each must leave the very same built-in instance, without an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"BombPrice\":")]
    [InlineData("[1,2]")]
    public void EmptyOrMalformedRemoteValuesLeaveTheRecord(string value)
    {
        var remote = new FakeRemote { FetchCompleted = true };
        remote.Values["cfg"] = value;
        var builtIn = new GeneralConfig();
        var asset = new GeneralGameConfig("cfg", ScriptableSaveOption.ConfigRemote, new ConfigSources { RemoteConfig = remote }, builtIn);
        Assert.Same(builtIn, asset.Value);
    }

    [Fact]
    public void LocalSourceWritesAndReadsItsFile()
    {
        var sources = new ConfigSources { DataFolder = _folder };
        var asset = new LocalNotificationConfig("LocalNotificationConfig", ScriptableSaveOption.LocalSave, sources);
        // No file exists yet, so this is the record's own default.
        Assert.Equal(30, asset.Value.RemindInMinutes);
        asset.Value = new LocalNotifConfig { RemindInMinutes = 45 };

        var path = Path.Combine(_folder, "LocalScriptable", "LocalNotificationConfig.json");
        Assert.True(File.Exists(path));
        // A second asset has nothing in memory, so 45 can only have come from the file.
        var reread = new LocalNotificationConfig("LocalNotificationConfig", ScriptableSaveOption.LocalSave, sources);
        Assert.Equal(45, reread.Value.RemindInMinutes);
    }

    [Fact]
    public void OnlyTheLocalSourceWrites()
    {
        var remote = new FakeRemote { FetchCompleted = true };
        var asset = new GeneralGameConfig("cfg", ScriptableSaveOption.ConfigRemote, new ConfigSources { DataFolder = _folder, RemoteConfig = remote });
        asset.Value = new GeneralConfig();
        Assert.False(Directory.Exists(Path.Combine(_folder, "LocalScriptable")));
    }

    private sealed class FakeRemote : IRemoteConfigSource
    {
        public Dictionary<string, string> Values { get; } = [];

        public bool FetchCompleted { get; set; }

        /// <summary>
        /// An unknown key gives an empty string and not null, which is the same case as the empty
        /// value tested above.
        /// </summary>
        public string GetString(string key) => Values.TryGetValue(key, out var v) ? v : "";
    }
}

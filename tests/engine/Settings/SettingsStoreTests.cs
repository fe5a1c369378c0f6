/*
 * Checks that a SettingsStore keeps typed values in memory, writes them only on Save and copes
 * with a damaged file. Persistence is tested by opening a second store on the same folder, which
 * sees only what reached the disk. All tests work in a temporary folder that Dispose removes
 * afterwards.
 */
using Vostrel.Engine.Settings;

namespace Vostrel.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share a folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so the check lets a test end without having
        // made one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void ValuesSurviveSaveAndReopen()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("SoundEnabled", 1);
        store.SetFloat("volume", 0.25f);
        // The quotes inside the value check that writing escapes them and reading restores them.
        store.SetString("currentStyle", "dark \"night\"");
        store.Save();

        var reopened = new SettingsStore(_folder);
        Assert.Equal(1, reopened.GetInt("SoundEnabled"));
        Assert.Equal(0.25f, reopened.GetFloat("volume"));
        Assert.Equal("dark \"night\"", reopened.GetString("currentStyle"));
        // Loading values from disk does not count as changing them.
        Assert.False(reopened.HasUnsavedChanges);
    }

    [Fact]
    public void UnsavedValuesAreNotOnDisk()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("a", 5);
        Assert.True(store.HasUnsavedChanges);
        Assert.False(new SettingsStore(_folder).HasKey("a"));
    }

    [Fact]
    public void MissingKeysAndOtherKindsReadAsTheDefault()
    {
        var store = new SettingsStore(_folder);
        store.SetString("name", "x");
        // A value of another kind is not converted: the string reads as the int default.
        Assert.Equal(0, store.GetInt("name"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(1.5f, store.GetFloat("name", 1.5f));
        // A key holds one kind at a time. Writing an int replaces the string, so GetString falls
        // back to its default below.
        store.SetInt("name", 3);
        Assert.Equal(3, store.GetInt("name"));
        Assert.Equal("", store.GetString("name"));
    }

    [Fact]
    public void DeleteKeyRemovesItFromDisk()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("tutorial", 1);
        store.SetInt("keep", 2);
        store.Save();
        store.DeleteKey("tutorial");
        Assert.False(store.HasKey("tutorial"));
        // DeleteKey changes only memory at first; this second Save takes the key out of the file.
        store.Save();

        var reopened = new SettingsStore(_folder);
        Assert.False(reopened.HasKey("tutorial"));
        Assert.Equal(2, reopened.GetInt("keep"));
    }

    [Fact]
    public void DamagedFileIsKeptAsideAndTheStoreStartsEmpty()
    {
        Directory.CreateDirectory(_folder);
        // Two closing braces are missing, so the JSON cannot be parsed. The entry for "a" looks
        // whole, but it is not salvaged.
        File.WriteAllText(Path.Combine(_folder, SettingsStore.FileName), "{\"values\": {\"a\": {\"int\": 1}");

        var store = new SettingsStore(_folder);
        Assert.False(store.HasKey("a"));
        Assert.Single(Directory.GetFiles(_folder, SettingsStore.FileName + ".broken-*"));
        // After setting the damaged file aside, the store must still be able to save a good one
        // under the usual name.
        store.SetInt("b", 2);
        store.Save();
        Assert.Equal(2, new SettingsStore(_folder).GetInt("b"));
    }

    [Fact]
    public void SaveLeavesNoTemporaryFile()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void NonFiniteFloatsAreRefused()
    {
        var store = new SettingsStore(_folder);
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("f", float.NaN));
        // The refusal comes before anything is stored, so the key does not exist afterwards.
        Assert.False(store.HasKey("f"));
    }

    [Fact]
    public void OtherThreadsAreRefused()
    {
        var store = new SettingsStore(_folder);
        // Carries the exception back to the test thread; left unhandled on a thread of its own, it
        // would end the process.
        Exception? error = null;

        // A thread of its own: a pool task may run inline on the thread that made the store.
        var other = new Thread(() => error = Record.Exception(() => store.GetInt("a")));
        other.Start();
        // Waits for the thread to end, so the variable is set before it is read.
        other.Join();

        Assert.IsType<InvalidOperationException>(error);
    }
}

/*
 * Checks the two stages in which the lobby's files are read. StoredLibrary.Read gathers what it
 * can and only notes what it could not read; the controller, given that result at its start, tries
 * the leftovers again and sets broken files aside. Tests tear a file first, read ahead, and then
 * start the controller.
 */
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Tests.Library;

/// <summary>The lobby's stored files read ahead on a worker, and what happens to a file cut off mid-write.</summary>
public sealed class StoredLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stored-library-" + Guid.NewGuid().ToString("N"));
    private readonly LibraryFixture _lib;
    private readonly List<string> _setAside = [];

    public StoredLibraryTests()
    {
        _lib = new LibraryFixture(_folder);
        // Subscribed before a test tears a file, so the list also shows when a file was set aside,
        // not just that it was.
        _lib.Files.FileSetAside += (folder, name) => _setAside.Add(folder + name);
        _lib.Files.WriteFile(
            new CategoryAlbumStructure
            {
                categories = [new Category { Id = 1, Name = "Garden", Albums = [10] }],
                albums = [new Album { Id = 10, Name = "Roses", PatternsId = [1, 2, 3] }],
            },
            WorkFileNames.PatternsFolder,
            WorkFileNames.Structure);
        foreach (var id in new[] { 1, 2, 3 })
        {
            _lib.Files.WriteFile(new PatternMeta(id, "c", 16, 16, 4), WorkFileNames.PatternFolder(id), WorkFileNames.Meta);
        }
    }

    public void Dispose() => _lib.Dispose();

    [Fact]
    public void The_files_read_ahead_fill_the_lobby_and_a_torn_meta_is_read_set_aside_and_told_on_the_main_thread()
    {
        Tear(WorkFileNames.PatternFolder(3), WorkFileNames.Meta);

        var stored = StoredLibrary.Read(_lib.Files);
        Assert.Equal([1, 2], stored.Metas.Keys.Order());
        // The torn entry is named, not silently dropped, so that the main thread knows which one
        // to read again.
        Assert.Equal([3], stored.MetasLeftOver);
        // Reading ahead changes nothing on disk.
        Assert.Empty(_setAside);

        // The task is already finished, so the controller has the result at hand when it starts.
        var menu = _lib.Start(modulesReady: false, stored: Task.FromResult(stored));

        Assert.Equal([1, 2], menu.GetPatterns(10).Select(m => m.PatternId).Order());
        Assert.Equal([WorkFileNames.PatternFolder(3) + WorkFileNames.Meta], _setAside);
        // The broken text is kept under a name with the extra suffix rather than deleted.
        Assert.True(File.Exists(_lib.Files.GetFullPath(WorkFileNames.PatternFolder(3), WorkFileNames.Meta, WorkFileNames.JsonExtension + CorruptFileNames.Suffix)));
    }

    [Fact]
    public void A_torn_catalogue_is_left_to_the_main_thread_which_sets_it_aside()
    {
        Tear(WorkFileNames.PatternsFolder, WorkFileNames.Structure);

        var stored = StoredLibrary.Read(_lib.Files);
        Assert.True(stored.AlbumsLeftOver);

        var menu = _lib.Start(modulesReady: false, stored: Task.FromResult(stored));

        Assert.Empty(menu.GetCategories());
        Assert.Equal([WorkFileNames.PatternsFolder + WorkFileNames.Structure], _setAside);
    }

    // What a write cut off by a crash would leave if it were not atomic: the first half of the text.
    private void Tear(string folder, string name)
    {
        var path = _lib.Files.GetFullPath(folder, name, WorkFileNames.JsonExtension);
        var text = File.ReadAllText(path);
        // Half of the JSON text lacks its closing brackets, so it can't be parsed, though the file
        // exists and isn't empty.
        File.WriteAllText(path, text[..(text.Length / 2)]);
    }
}

using System.Collections;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Library;

public sealed partial class MenuController
{
    public const string GetCategoriesKey = "GetCategories";

    public const string GetActivePatternsKey = "GetActivePatterns";

    /// <summary>The stored catalogue first; the backend's once the modules are ready.</summary>
    private IEnumerator StartUp()
    {
        var stored = TakeStored();
        _customPatterns = stored is { AlbumsLeftOver: false }
            ? stored.CustomPatterns
            : _files.LoadFile<Album>(localPatternDataFolder, WorkFileNames.CustomPatterns);
        SetCategoriesAndAlbums(
            stored is { AlbumsLeftOver: false } ? stored.Structure : _files.LoadFile<CategoryAlbumStructure>(localPatternDataFolder, WorkFileNames.Structure),
            false);
        if (_customPatterns is { } custom)
        {
            // Without a stored catalogue the photo album would otherwise be missing until the backend answers.
            _albumDictionary[custom.Id] = custom;
        }
        foreach (var id in _patternToAlbum.Keys.Concat(_customPatterns?.PatternsId ?? []).ToArray())
        {
            if (stored is { AlbumsLeftOver: false } && !stored.MetasLeftOver.Contains(id))
            {
                if (stored.Metas.TryGetValue(id, out var read))
                {
                    _patternDictionary[id] = read;
                }
            }
            else if (_files.LoadFile<PatternMeta>(WorkFileNames.PatternFolder(id), WorkFileNames.Meta) is { } meta)
            {
                _patternDictionary[id] = meta;
            }
        }
        OnCategoryUpdated?.Invoke();

        while (!_options.ModulesInitted())
        {
            yield return null;
        }

        OnLogin?.Invoke();
        // A failed request leaves the stored catalogue in use.
        _options.Backend?.LoadData<CategoryAlbumStructure>(GetCategoriesKey, CatalogueArrived, null);
    }

    /// <summary>The files read on a worker at the run's start, once; none when there were none or the read failed.</summary>
    private StoredLibrary? TakeStored()
    {
        if (_options.Stored is not { } reading)
        {
            return null;
        }
        try
        {
            // Begun before the window opened: done by now, or nearly.
            return reading.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            AppLog("stored files not read ahead: " + e.Message, Engine.Diagnostics.LogType.Warning);
            return null;
        }
    }

    private void CatalogueArrived(CategoryAlbumStructure structure)
    {
        SetCategoriesAndAlbums(structure, true);
        OnCategoryUpdated?.Invoke();
        OnAlbumsSetted?.Invoke();
        LoadMissingMeta();
    }

    /// <summary>Takes in a catalogue: categories, albums, and which album lists each pattern.</summary>
    public void SetCategoriesAndAlbums(CategoryAlbumStructure? structure, bool save)
    {
        if (structure is null)
        {
            return;
        }
        _patternToAlbum.Clear();
        _albumDictionary.Clear();
        _categoriesDictionary.Clear();
        foreach (var category in structure.categories ?? [])
        {
            _categoriesDictionary[category.Id] = category;
        }
        foreach (var album in structure.albums ?? [])
        {
            _albumDictionary[album.Id] = album;
            foreach (var id in album.PatternsId ?? [])
            {
                _patternToAlbum[id] = album;
            }
        }
        if (save)
        {
            _files.WriteFile(structure, localPatternDataFolder, WorkFileNames.Structure);
        }
        if (_customPatterns is { } custom)
        {
            _albumDictionary[custom.Id] = custom;
        }
    }

    /// <summary>Asks the backend for the entries of catalogue patterns this device does not know yet.</summary>
    public void LoadMissingMeta()
    {
        var ids = _patternToAlbum.Keys.Where(id => !_patternDictionary.ContainsKey(id)).ToList();
        if (ids.Count == 0)
        {
            _options.Analytics?.LogApplicationFullReady();
            return;
        }
        _options.Backend?.LoadMissingMeta<PatternsList>(GetActivePatternsKey, ids, TakeInMissingMeta, null);
    }

    /// <summary>Takes in the entries the backend delivered for missing patterns.</summary>
    internal void TakeInMissingMeta(PatternsList list)
    {
        _options.Analytics?.LogApplicationFullReady();
        if (list.patternsMeta is not { Count: > 0 } metas)
        {
            return;
        }
        var info = _options.Account?.myInfo;
        foreach (var meta in metas)
        {
            var id = meta.PatternId;
            if (_patternDictionary.ContainsKey(id))
            {
                ClearPattern(id);
            }
            if (info?.RewardForPatternGiven(id) == true)
            {
                meta.PatternState = PatternStates.Completed;
            }
            _files.WriteFile(meta, WorkFileNames.PatternFolder(id), WorkFileNames.Meta);
            _patternDictionary[id] = meta;
        }
        OnAlbumsSetted?.Invoke();
    }

    /// <summary>Resets a pattern to Clear: its progress and history are gone, its picture data stays.</summary>
    public void ClearPattern(int id)
    {
        if (!_patternDictionary.TryGetValue(id, out var meta))
        {
            return;
        }
        meta.PatternState = PatternStates.Clear;
        _progressDictionary.Remove(id);
        // The cached history goes too, or a replay of the cleared pattern would show the old order.
        _historyDictionary.Remove(id);
        var folder = WorkFileNames.PatternFolder(id);
        _files.RemoveFile(folder, WorkFileNames.Progress);
        _files.RemoveFile(folder, WorkFileNames.History);
        meta.Updated = true;
        // Saving the open pattern would otherwise write the deleted files back.
        _session.DropRecordsOf(meta);
        Save();
        UpdatePattern(id);
    }
}

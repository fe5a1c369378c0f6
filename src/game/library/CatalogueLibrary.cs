/*
 * Indexes categories, albums and pattern entries by id, and builds each list asked for from those
 * dictionaries at the time of the call. Entries taken in later therefore show up only when a page
 * asks again, which the events prompt it to do. Events are not replayed, so a listener must
 * subscribe before the change it wants to hear of. Pattern data sits in a dictionary of its own,
 * and storing it raises no event.
 */
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Library;

/// <summary>
/// A catalogue held in memory, answering the lobby's queries like the library controller does. The
/// sandbox and the tests show the lobby with it; opening a game only records the request.
/// </summary>
public sealed class CatalogueLibrary : ILobbyLibrary, IPatternLibrary, IPatternStore
{
    private readonly Dictionary<int, Category> _categories = [];
    private readonly Dictionary<int, Album> _albums = [];
    private readonly Dictionary<int, PatternMeta> _patterns = [];
    private readonly Dictionary<int, PatternData> _data = [];
    private readonly Func<int, bool> _owns;

    /// <summary>
    /// Without an ownership test no album counts as owned. When two entries share an id, the later
    /// one replaces the earlier.
    /// </summary>
    public CatalogueLibrary(CategoryAlbumStructure structure, IEnumerable<PatternMeta> patterns, Func<int, bool>? owns = null)
    {
        ArgumentNullException.ThrowIfNull(structure);
        ArgumentNullException.ThrowIfNull(patterns);
        _owns = owns ?? (_ => false);
        foreach (var category in structure.categories)
        {
            _categories[category.Id] = category;
        }
        foreach (var album in structure.albums)
        {
            _albums[album.Id] = album;
        }
        foreach (var meta in patterns)
        {
            _patterns[meta.PatternId] = meta;
        }
    }

    public event Action? OnCategoryUpdated;

    public event Action? OnAlbumsSetted;

    public event Action<int>? OnAlbumUpdated;

    public event Action<int>? OnPatternUpdated;

    public event Action<Album>? OnOpenAlbum;

    public event Action<Album>? OnBuyAlbum;

    /// <summary>Patterns asked to open, in order.</summary>
    public List<int> OpenedGames { get; } = [];

    public IReadOnlyDictionary<int, Category> GetCategories() => _categories;

    /// <summary>
    /// Keeps the category's own order and skips ids with no album: ids 1, 2, 3 with 2 unknown give
    /// albums 1 and 3. An unknown category gives an empty list.
    /// </summary>
    public List<Album> GetAlbums(int categoryId) =>
        _categories.TryGetValue(categoryId, out var category)
            ? category.Albums.Where(_albums.ContainsKey).Select(id => _albums[id]).ToList()
            : [];

    /// <summary>
    /// Asks only the ownership test, so a free album is left out unless that test accepts it,
    /// although OpenGame would open its patterns.
    /// </summary>
    public List<Album> GetAlbumsByAvailability() => _albums.Values.Where(a => _owns(a.Id)).ToList();

    public List<PatternMeta> GetPatterns(int albumId) =>
        _albums.TryGetValue(albumId, out var album)
            ? album.PatternsId.Where(_patterns.ContainsKey).Select(id => _patterns[id]).ToList()
            : [];

    public List<PatternMeta> GetPatternsByState(PatternStates state) =>
        _patterns.Values.Where(p => p.PatternState == state && !p.IsCustom).OrderByDescending(p => p.LastModified).ToList();

    public List<PatternMeta> GetImportedPatterns() =>
        _patterns.Values.Where(p => p.IsCustom).OrderByDescending(p => p.LastModified).ToList();

    public PatternData? GetPatternData(int patternId) => _data.GetValueOrDefault(patternId);

    /// <summary>
    /// Progress is not kept here, so the answer is null for every id.
    /// </summary>
    public ProgressData? GetProgressData(int patternId) => null;

    public void Save()
    {
    }

    public void SavePatternData(int patternId, PatternData data) => _data[patternId] = data;

    /// <summary>Opens a pattern of a free or owned album; a pattern of a locked album asks to buy it.</summary>
    public void OpenGame(int patternId)
    {
        var album = _albums.Values.FirstOrDefault(a => a.PatternsId.Contains(patternId));
        // A pattern that no album lists is neither recorded nor offered for sale.
        if (album is null)
        {
            return;
        }
        // A price of 0 opens without asking about ownership; a price of 50 on an album not owned
        // raises OnBuyAlbum and records nothing.
        if (album.Price > 0 && !_owns(album.Id))
        {
            OnBuyAlbum?.Invoke(album);
            return;
        }
        OpenedGames.Add(patternId);
    }

    public void OpenAlbum(Album album) => OnOpenAlbum?.Invoke(album);

    public void RaiseCategoryUpdated() => OnCategoryUpdated?.Invoke();

    /// <summary>Takes in entries that arrive after the catalogue, as the backend's missing entries do, and tells the pages.</summary>
    public void TakeInPatterns(IEnumerable<PatternMeta> patterns)
    {
        ArgumentNullException.ThrowIfNull(patterns);
        foreach (var meta in patterns)
        {
            _patterns[meta.PatternId] = meta;
        }
        // Raised once, after the whole batch is stored, so a handler that calls GetPatterns, as
        // AlbumView's does, finds all the new entries.
        OnAlbumsSetted?.Invoke();
    }

    public void RaiseAlbumsSetted() => OnAlbumsSetted?.Invoke();

    public void RaiseAlbumUpdated(int albumId) => OnAlbumUpdated?.Invoke(albumId);

    public void UpdatePattern(int patternId)
    {
        if (_patterns.TryGetValue(patternId, out var meta))
        {
            // Marked before the event goes out; an unknown id raises nothing.
            meta.Updated = true;
            OnPatternUpdated?.Invoke(patternId);
        }
    }
}

using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The hub of the pattern library: assembles the catalogue from the stored one and the backend's,
/// answers the lobby's queries, opens patterns into the <see cref="PatternSession"/> that records
/// and saves them, reports completion and the return to the lobby, and makes patterns from photos.
/// It shows nothing; the lobby and the game screen follow its events, which carry the session.
/// Records are shared by reference with the views and the game screen, never copied.
/// Main thread only.
/// </summary>
public sealed partial class MenuController : Component, ILobbyLibrary, IPatternLibrary, IPatternStore, IStitchLibrary
{
    /// <summary>First id of a photo pattern, and the id of the album "Custom".</summary>
    public const int StartCustomPatternId = Album.CustomAlbumId;

    public const string localPatternDataFolder = WorkFileNames.PatternsFolder;

    public const string CurrentCustomPatternIdKey = "CurrentCustomPatternId";

    public const string CustomAlbumName = "Custom";

    private readonly MenuControllerOptions _options;
    private readonly WorkFileStore _files;
    private readonly PatternSession _session;

    // Ordered so that "table order" is the order records were taken in.
    private readonly OrderedDictionary<int, Category> _categoriesDictionary = [];
    private readonly OrderedDictionary<int, Album> _albumDictionary = [];
    private readonly OrderedDictionary<int, Album> _patternToAlbum = [];
    private readonly OrderedDictionary<int, PatternMeta> _patternDictionary = [];
    private readonly Dictionary<int, PatternData> _patternDataDictionary = [];
    private readonly Dictionary<int, PatternHistory> _historyDictionary = [];
    private readonly Dictionary<int, ProgressData> _progressDictionary = [];

    private Album? _customPatterns;
    private bool _subscribed;

    // The pattern the player asked for last; an analysis answer for any other is dropped.
    private int _requestedPatternId;

    public MenuController(MenuControllerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _files = options.Files ?? WorkFileWork.Store;
        _session = options.Session ?? new PatternSession(_files);
        _session.Completed += SessionCompleted;
    }

    /// <summary>The current run's controller.</summary>
    public static MenuController? instance => RunRoot.Find<MenuController>();

    public event Action? OnCategoryUpdated;

    public event Action? OnAlbumsSetted;

    /// <summary>An album's contents or ownership changed; the album id.</summary>
    public event Action<int>? OnAlbumUpdated;

    /// <summary>One pattern's entry changed; the pattern id.</summary>
    public event Action<int>? OnPatternUpdated;

    public event Action<Album>? OnOpenAlbum;

    /// <summary>The player tried to open a pattern of an album that is neither free nor owned.</summary>
    public event Action<Album>? OnBuyAlbum;

    public event Action? OnLogin;

    /// <summary>A pattern has been opened for play; the session holds its records.</summary>
    public event Action<PatternSession>? OnGameStart;

    /// <summary>A pattern was completed, or a completed pattern was opened; the session holds its records.</summary>
    public event Action<PatternSession>? OnGameCompletedEvent;

    public event Action? OnOpenLobby;

    public event Action? OnBackPressedEvent;

    public event Action? onOpenPopup;

    public event Action? onClosePopup;

    /// <summary>Recorded cell changes after which the current pattern is saved.</summary>
    public int _saveFrequency
    {
        get => _session.SaveFrequency;
        set => _session.SaveFrequency = value;
    }

    /// <summary>The analysis service; without one a pattern without stored records cannot open.</summary>
    public PatternTexture? Analysis { get; set; }

    /// <summary>The open pattern: its records, their recording and saving.</summary>
    public PatternSession Session => _session;

    public PatternMeta? CurrentMeta => _session.CurrentMeta;

    public PatternData? CurrentPatternData => _session.CurrentPatternData;

    public ProgressData? CurrentProgress => _session.CurrentProgress;

    public PatternHistory? CurrentHistory => _session.CurrentHistory;

    /// <summary>A pattern is open on the game screen.</summary>
    public bool IsGame => _session.IsGame;

    /// <summary>The album "Custom" with the photo patterns, or none before the first one.</summary>
    public Album? CustomPatterns => _customPatterns;

    int IStitchLibrary.CurrentPatternId => _session.CurrentPatternId;

    private PatternTexture? AnalysisService => Analysis;

    private StepScheduler Scheduler => _options.Scheduler ?? Stage.Tasks;

    private PlayerScriptData? ScriptData => _options.Account?.myInfo.scriptData;

    protected override void Awake()
    {
        if (!_subscribed && _options.Account is { } account)
        {
            _subscribed = true;
            account.AlbumBought += AlbumBought;
        }
    }

    protected override void Start() => Scheduler.Start(StartUp(), this);

    // A big board's save that waited for the writer goes as soon as the writer is free.
    protected override void Update() => _session.SaveIfDue();

    protected override void OnDestroy()
    {
        if (_subscribed && _options.Account is { } account)
        {
            _subscribed = false;
            account.AlbumBought -= AlbumBought;
        }
        Scheduler.StopAll(this);
        // The scene is going (a reload after a long pause, or the run's end): nothing open is lost.
        _session.End();
        _session.Completed -= SessionCompleted;
    }

    public IReadOnlyDictionary<int, Category> GetCategories() => _categoriesDictionary;

    /// <summary>The category's albums in its order, skipping ids missing from the album table.</summary>
    public List<Album> GetAlbums(int categoryId)
    {
        var albums = new List<Album>();
        if (_categoriesDictionary.TryGetValue(categoryId, out var category) && category.Albums is { } ids)
        {
            foreach (var id in ids)
            {
                if (_albumDictionary.TryGetValue(id, out var album))
                {
                    albums.Add(album);
                }
            }
        }
        return albums;
    }

    /// <summary>The albums the player owns, in table order.</summary>
    public List<Album> GetAlbumsByAvailability()
    {
        var owned = ScriptData?.albumsOwned;
        return owned is null ? [] : _albumDictionary.Values.Where(a => owned.Contains(a.Id)).ToList();
    }

    /// <summary>The entries of the album's patterns in its order, skipping ids without a known entry.</summary>
    public List<PatternMeta> GetPatterns(int albumId)
    {
        var metas = new List<PatternMeta>();
        if (_albumDictionary.TryGetValue(albumId, out var album) && album.PatternsId is { } ids)
        {
            foreach (var id in ids)
            {
                if (_patternDictionary.TryGetValue(id, out var meta))
                {
                    metas.Add(meta);
                }
            }
        }
        return metas;
    }

    /// <summary>Catalogue patterns (never photo patterns) in the state, newest first.</summary>
    public List<PatternMeta> GetPatternsByState(PatternStates state) =>
        _patternDictionary.Values.Where(m => m.PatternState == state && !m.IsCustom)
            .OrderByDescending(m => m.LastModified).ToList();

    /// <summary>The photo patterns, newest first.</summary>
    public List<PatternMeta> GetImportedPatterns() =>
        _patternDictionary.Values.Where(m => m.IsCustom).OrderByDescending(m => m.LastModified).ToList();

    /// <summary>The pattern's entry, or none.</summary>
    public PatternMeta? GetPatternMeta(int id) => _patternDictionary.GetValueOrDefault(id);

    /// <summary>The catalogue album listing the pattern, or none (photo patterns are in none).</summary>
    public Album? GetAlbumOfPattern(int id) => _patternToAlbum.GetValueOrDefault(id);

    public Album? GetAlbum(int id) => _albumDictionary.GetValueOrDefault(id);

    public PatternData? GetPatternData(int id) => Cached(_patternDataDictionary, id, WorkFileNames.Data);

    public ProgressData? GetProgressData(int id) => Cached(_progressDictionary, id, WorkFileNames.Progress);

    public PatternHistory? GetHistoryData(int id) => Cached(_historyDictionary, id, WorkFileNames.History);

    /// <summary>The first album of the category "NEW" that the player does not own and may unlock by adverts, of the current run's controller.</summary>
    public static Album? AlbumCanBeWatched() => instance?.AlbumForAds();

    /// <summary>The first album not owned, by category order, whose discount is running, of the current run's controller.</summary>
    public static Album? GetAlbumForSale() => instance?.AlbumOnSale();

    /// <summary>The first album of the category "NEW" that the player does not own and may unlock by adverts.</summary>
    public Album? AlbumForAds()
    {
        var category = _categoriesDictionary.Values.FirstOrDefault(c => c.Name == "NEW");
        if (category?.Albums is not { } ids)
        {
            return null;
        }
        var owned = ScriptData?.albumsOwned;
        foreach (var id in ids)
        {
            if (owned?.Contains(id) == true)
            {
                continue;
            }
            if (!_albumDictionary.TryGetValue(id, out var album))
            {
                AppLog("Album absent " + id, LogType.Log);
                continue;
            }
            if (album.AdsAvailable)
            {
                return album;
            }
        }
        return null;
    }

    /// <summary>The first album not owned, by category order, whose discount is running.</summary>
    public Album? AlbumOnSale()
    {
        var owned = ScriptData?.albumsOwned;
        foreach (var category in _categoriesDictionary.Values.OrderBy(c => c.OrderId))
        {
            foreach (var id in category.Albums ?? [])
            {
                if (owned?.Contains(id) == true || !_albumDictionary.TryGetValue(id, out var album))
                {
                    continue;
                }
                if (album.DiscountAvailable(_options.Time))
                {
                    return album;
                }
            }
        }
        return null;
    }

    public void OpenAlbum(Album album) => OnOpenAlbum?.Invoke(album);

    public void BuyAlbum(int albumId)
    {
        if (_albumDictionary.TryGetValue(albumId, out var album))
        {
            OnBuyAlbum?.Invoke(album);
        }
    }

    public void OpenPopup() => onOpenPopup?.Invoke();

    public void ClosePopup() => onClosePopup?.Invoke();

    /// <summary>Marks the entry for a redraw and tells its views and its album's views.</summary>
    public void UpdatePattern(int id)
    {
        if (!_patternDictionary.TryGetValue(id, out var meta))
        {
            return;
        }
        meta.Updated = true;
        OnPatternUpdated?.Invoke(id);
        if (_patternToAlbum.TryGetValue(id, out var album))
        {
            OnAlbumUpdated?.Invoke(album.Id);
        }
    }

    /// <summary>The back key: asks whether to leave the game, or in the lobby whether to quit.</summary>
    public void BackPressed()
    {
        if (_options.PopUps is not { } popUps)
        {
            return;
        }
        // Declining does nothing; without a decline action the window would agree however it closed.
        if (IsGame)
        {
            popUps.ShowSystemMessage("ExitToLobby", "Are you sure you want to exit to lobby?", () => OnBackPressedEvent?.Invoke(), static () => { });
        }
        else
        {
            popUps.ShowSystemMessage("QuitGame", "Are you sure you want to quit the game?", QuitApplication, static () => { });
        }
    }

    // A big pattern's analysed data takes the frame tens of milliseconds to write: the store's writer does it.
    void IPatternStore.SavePatternData(int patternId, PatternData data) =>
        _files.WriteFileInBackground(data, WorkFileNames.PatternFolder(patternId), WorkFileNames.Data);

    private void QuitApplication()
    {
        if (_options.Quit is { } quit)
        {
            quit();
        }
        else
        {
            SceneObject.Stage?.Quit();
        }
    }

    private T? Cached<T>(Dictionary<int, T> cache, int id, string name) where T : class, new()
    {
        if (cache.TryGetValue(id, out var record))
        {
            return record;
        }
        record = _files.LoadFile<T>(WorkFileNames.PatternFolder(id), name);
        if (record is not null)
        {
            cache[id] = record;
        }
        return record;
    }

    // The album's cards showed previews until now; they redraw with the pictures themselves.
    private void AlbumBought(int albumId)
    {
        AnalysisService?.ForgetPreviewsOnly();
        OnAlbumUpdated?.Invoke(albumId);
    }

    private void AppLog(string message, LogType type) => _options.Log?.Log(message, type);
}

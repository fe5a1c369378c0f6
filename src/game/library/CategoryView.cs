using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Library;

/// <summary>
/// One lobby page: a list of album cards or a column layout of pattern cards, in a vertical scroll
/// view. Rebuilt only when the list of ids it shows has changed, so catalogue events keep the scroll
/// position.
/// </summary>
public class CategoryView : Component
{
    private LobbyServices? _services;
    private ILobbyLibrary? _subscribed;

    public ContentType _contentType = ContentType.Category;

    public Category? _currentCategory { get; private set; }

    public List<Album>? _albums { get; protected set; }

    public List<PatternMeta>? _patternsMeta { get; protected set; }

    public ScrollView? _scrollRect;

    /// <summary>The album cards: a single-row-height column layout that creates only the cards near the view.</summary>
    public PlacerVertical? categoryListView;

    public PlacerVertical? singleAlbumplacer;

    /// <summary>Height ÷ width of an album card.</summary>
    public float AlbumCardRatio = 1.3f;

    /// <summary>Advert cells among the albums of a category page, every <see cref="INativeAds.NativeAdsIndex"/> cells.</summary>
    public bool ShowNativeAds;

    /// <summary>The cells of the album list in order: an album index or <see cref="NativeAdSlots.Advert"/>.</summary>
    public IReadOnlyList<int> AlbumCells => _albumCells;

    private List<int> _albumCells = [];
    private int _shownAdPeriod;
    private float _sinceAdCheck;

    public void InitializeCategory(Category category)
    {
        if (_contentType != ContentType.Category)
        {
            return;
        }
        // Refilling the same category (a catalogue event) keeps the scroll position; a new one starts at the top.
        var same = _currentCategory is { } shown && shown.Id == category.Id;
        _currentCategory = category;
        if (!same)
        {
            ScrollTop();
        }
        if (SceneObject.Parent is { } parent)
        {
            Rect.SizeDelta = parent.Rect.Size - ((Rect.AnchorMax - Rect.AnchorMin) * parent.Rect.Size);
        }
        if (category.OneAlbum)
        {
            ShowPatterns();
        }
        else
        {
            ShowAlbums();
        }
    }

    public void InitializeData()
    {
        switch (_contentType)
        {
            case ContentType.MyAlbums:
                ShowAlbums();
                break;
            case ContentType.Category:
                if (_currentCategory is { } category)
                {
                    InitializeCategory(category);
                }
                break;
            default:
                ShowPatterns();
                break;
        }
    }

    /// <summary>Lays the cards out again for a new page width (the window was resized).</summary>
    public void Relayout()
    {
        categoryListView?.Relayout();
        singleAlbumplacer?.Relayout();
    }

    protected LobbyServices? Services => _services ??= SceneObject.Stage is null ? null : LobbyServices.Of(SceneObject);

    protected ILobbyLibrary? Library => Services?.Library;

    protected override void OnEnable()
    {
        _services = null;
        var library = Library;
        if (library is not null)
        {
            library.OnAlbumsSetted += InitializeData;
            library.OnAlbumUpdated += AlbumUpdated;
            _subscribed = library;
        }
        ScrollTop();
    }

    protected override void OnDisable()
    {
        if (_subscribed is { } library)
        {
            library.OnAlbumsSetted -= InitializeData;
            library.OnAlbumUpdated -= AlbumUpdated;
            _subscribed = null;
        }
        ScrollTop();
    }

    protected void ScrollTop()
    {
        if (_scrollRect?.Content is { } content)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0);
            _scrollRect.StopMovement();
        }
        categoryListView?.MarkForUpdate();
        singleAlbumplacer?.MarkForUpdate();
    }

    protected virtual List<PatternMeta>? GetPatternMetas(ContentType type)
    {
        var library = Library;
        if (library is null)
        {
            return null;
        }
        switch (type)
        {
            case ContentType.Completed:
                return library.GetPatternsByState(PatternStates.Completed);
            case ContentType.InProgress:
                return library.GetPatternsByState(PatternStates.InProgress);
            case ContentType.Category:
                if (_currentCategory is { Albums.Count: > 0 } category)
                {
                    return library.GetPatterns(category.Albums[0]);
                }
                return null;
            default:
                return null;
        }
    }

    // Every pattern card has the same shape, its picture fitted inside, so the columns line up in rows
    // whatever the patterns' sizes.
    protected virtual IEnumerable<float> Ratios(List<PatternMeta> metas) => metas.Select(_ => PatternView.CardRatio);

    protected virtual void FillPattern(int index, SceneObject element)
    {
        if (_patternsMeta is { } metas && index < metas.Count)
        {
            element.GetComponent<PatternView>()?.SetPattern(metas[index], OnPatternClick);
        }
    }

    protected void OnPatternClick(PatternView card)
    {
        if (card.Meta is not { } meta)
        {
            return;
        }
        Services?.Analytics.OnPatternClicked(meta.PatternId);
        Library?.OpenGame(meta.PatternId);
    }

    private void ShowAlbums()
    {
        var library = Library;
        if (library is null)
        {
            return;
        }
        var albums = _contentType == ContentType.MyAlbums
            ? library.GetAlbumsByAvailability()
            : _currentCategory is { } category ? library.GetAlbums(category.Id) : [];
        var period = AdPeriod();
        _shownAdPeriod = period;
        var cells = NativeAdSlots.Cells(albums.Count, period);
        if (_albums is not null && SameIds(_albums.Select(a => a.Id), albums.Select(a => a.Id)) && cells.SequenceEqual(_albumCells))
        {
            return;
        }
        _albums = albums;
        _albumCells = cells;
        _patternsMeta = null;
        singleAlbumplacer?.SceneObject.SetActive(false);
        if (categoryListView is { } list)
        {
            list.SceneObject.SetActive(true);
            UseContent(list);
            list.TemplateOf = i => i < _albumCells.Count && _albumCells[i] == NativeAdSlots.Advert ? NativeAdTemplate : list.ElementTemplate;
            list.SetElementsRatios(cells.Select(_ => AlbumCardRatio), FillAlbum);
            ScrollTop();
        }
    }

    private int AdPeriod() => ShowNativeAds && _contentType == ContentType.Category && Services?.NativeAds is { } ads ? ads.NativeAdsIndex : 0;

    // The adverts arrive from the backend after the catalogue, and run out when the player owns what
    // they offer: a shown album list looks again once a second and takes in or drops its advert cells.
    protected override void LateUpdate()
    {
        if (!ShowNativeAds || _albums is null)
        {
            return;
        }
        _sinceAdCheck += Stage.UnscaledDeltaTime;
        if (_sinceAdCheck < 1)
        {
            return;
        }
        _sinceAdCheck = 0;
        if (AdPeriod() != _shownAdPeriod)
        {
            ShowAlbums();
        }
    }

    /// <summary>The template of an advert cell among the albums.</summary>
    public const string NativeAdTemplate = "NativeAD";

    private void ShowPatterns()
    {
        var metas = GetPatternMetas(_contentType);
        if (metas is null)
        {
            return;
        }
        if (_patternsMeta is not null && SameIds(_patternsMeta.Select(m => m.PatternId), metas.Select(m => m.PatternId)))
        {
            return;
        }
        _patternsMeta = metas;
        _albums = null;
        categoryListView?.SceneObject.SetActive(false);
        if (singleAlbumplacer is { } placer)
        {
            placer.SceneObject.SetActive(true);
            UseContent(placer);
            placer.SetElementsRatios(Ratios(metas), FillPattern);
        }
    }

    private void FillAlbum(int cell, SceneObject element)
    {
        var index = cell < _albumCells.Count ? _albumCells[cell] : NativeAdSlots.Advert;
        if (_albums is { } albums && index >= 0 && index < albums.Count)
        {
            element.GetComponent<AlbumView>()?.SetAlbum(albums[index]);
        }
    }

    private void UseContent(Placer placer)
    {
        if (_scrollRect is not null)
        {
            _scrollRect.Content = placer.Rect;
        }
    }

    private void AlbumUpdated(int albumId) => InitializeData();

    /// <summary>Same length and the same ids in the same order.</summary>
    public static bool SameIds(IEnumerable<int> shown, IEnumerable<int> fresh) => shown.SequenceEqual(fresh);
}

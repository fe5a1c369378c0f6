using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The lobby: its sections (catalogue and the player's own works) with a title, the album inside
/// view while an album is open, and the album confirmation window for a locked album.
/// </summary>
public sealed class LobbyTabView : TabViewBase<LobbyTabOpener>
{
    public const string InsideAlbumTemplate = "Lobby/InsideAlbum";
    public const string AlbumBuyConfirmTemplate = "Lobby/AlbumBuyConfirm";
    public const string ImportTemplate = "Import";
    public const string TutorialKey = "tutorial";

    private ILobbyLibrary? _subscribed;
    private SeparatePatternListView? _patternList;
    private AlbumPurchaseView? _albumPurchase;
    private UnlockCelebration? _celebration;
    private readonly Dictionary<int, Album> _watchedLocked = [];

    public ILobbyLibrary? Controller { get; set; }

    public Text? _txtTitle;

    /// <summary>The section area, hidden while an album is open.</summary>
    public SceneObject? _objMain;

    public Album? _currentAlbum { get; private set; }

    public SeparatePatternListView? PatternList => _patternList is { IsDestroyed: false } ? _patternList : null;

    public AlbumPurchaseView? AlbumPurchase => _albumPurchase is { IsDestroyed: false } ? _albumPurchase : null;

    public override void OpenTab(LobbyTabOpener? opener)
    {
        base.OpenTab(opener);
        if (opener is not null && _txtTitle is not null)
        {
            _txtTitle.Content = opener.Title;
        }
    }

    /// <summary>The import button: the photo import window, through the lobby's windows.</summary>
    public void ImportNewPattern() => Services?.Windows?.OpenImport();

    public void OpenTutorial() => Services?.Windows?.OpenTutorial();

    protected override void OnEnable()
    {
        base.OnEnable();
        var library = Library;
        if (library is not null)
        {
            library.OnOpenAlbum += OpenAlbum;
            library.OnBuyAlbum += BuyAlbum;
            library.OnAlbumUpdated += AlbumUpdated;
            _subscribed = library;
        }
        if (_currentAlbum is { } album && PatternList is { } list)
        {
            list.InitializeAlbum(album);
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed is { } library)
        {
            library.OnOpenAlbum -= OpenAlbum;
            library.OnBuyAlbum -= BuyAlbum;
            library.OnAlbumUpdated -= AlbumUpdated;
            _subscribed = null;
        }
    }

    // The back key closes an open album back to the list; late, so a window of the pop-up queue or
    // the album's confirmation window in front takes the key first. The bare lobby leaves the key
    // to the library controller, which asks to quit.
    protected override void LateUpdate()
    {
        if (_currentAlbum is not null && PatternList is not null
            && AlbumPurchase is not { SceneObject.ActiveInHierarchy: true }
            && BackKey.Take(Stage))
        {
            CloseAlbum();
        }
    }

    protected override void Start()
    {
        // The tutorial opens by itself once, on the first start.
        if (Services is { Settings: { } settings } services && !settings.HasKey(TutorialKey))
        {
            settings.SetInt(TutorialKey, 1);
            settings.Save();
            services.Windows?.OpenTutorial();
        }
    }

    private LobbyServices? Services => LobbyServices.Of(SceneObject);

    private ILobbyLibrary? Library => Controller ?? Services?.Library;

    private void OpenAlbum(Album album)
    {
        if (PatternList is null)
        {
            if (!Templates.TryCreate(InsideAlbumTemplate, SceneObject, out var created))
            {
                return;
            }
            _patternList = created.GetComponentInChildren<SeparatePatternListView>(true);
            if (_patternList is null)
            {
                created.Destroy();
                return;
            }
        }
        var list = _patternList!;
        list.SceneObject.SetAsLastSibling();
        _currentAlbum = album;
        list.Controller = Library;
        list.ExitAction = CloseAlbum;
        list.ConfirmPurchase = BuyAlbum;
        WatchUnlock(album);
        list.InitializeAlbum(album);
        _objMain?.SetActive(false);
    }

    private void CloseAlbum()
    {
        PatternList?.SceneObject.Destroy();
        _patternList = null;
        _objMain?.SetActive(true);
        _currentAlbum = null;
    }

    private void BuyAlbum(Album album)
    {
        if (AlbumPurchase is null)
        {
            if (!Templates.TryCreate(AlbumBuyConfirmTemplate, SceneObject, out var created))
            {
                return;
            }
            _albumPurchase = created.GetComponentInChildren<AlbumPurchaseView>(true);
            if (_albumPurchase is null)
            {
                created.Destroy();
                return;
            }
        }
        var window = _albumPurchase!;
        WatchUnlock(album);
        window.SceneObject.SetAsLastSibling();
        window._controller = Library;
        window.Open(album);
    }

    /// <summary>The celebration on view after an album was unlocked, or null.</summary>
    public UnlockCelebration? Celebration => _celebration is { IsDestroyed: false } ? _celebration : null;

    /// <summary>Builds the celebration shown when an album the player saw locked becomes theirs.</summary>
    public Func<SceneObject, UnlockCelebration>? CelebrationFactory { get; set; }

    // An album shown locked (inside or in its confirmation) is celebrated when it becomes the
    // player's, whether bought for coins or unlocked by its last advert.
    private void WatchUnlock(Album album)
    {
        if (!Services.HasAlbumOf(album))
        {
            _watchedLocked[album.Id] = album;
        }
    }

    private void Celebrate(int albumId)
    {
        if (!_watchedLocked.TryGetValue(albumId, out var album) || !Services.HasAlbumOf(album))
        {
            return;
        }
        _watchedLocked.Remove(albumId);
        if (CelebrationFactory is not { } factory)
        {
            return;
        }
        Celebration?.SceneObject.Destroy();
        _celebration = factory(SceneObject);
        _celebration.SceneObject.SetAsLastSibling();
        _celebration.Show(album);
    }

    private void AlbumUpdated(int albumId)
    {
        Celebrate(albumId);
        if (_currentAlbum is { } album && album.Id == albumId)
        {
            PatternList?.InitializeAlbum(album);
        }
    }
}

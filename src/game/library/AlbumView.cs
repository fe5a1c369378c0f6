using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Library;

/// <summary>
/// An album card: cover, name, pattern count (done of all when owned), badges for new, hot and sale,
/// the price (with the old one struck while a discount runs) and the progress of unlocking by adverts.
/// </summary>
public sealed class AlbumView : Component
{
    // One wording for counts across the lobby: "14 patterns" for what an album holds, "3/10 done" for progress.
    public const string PatternsCountBought = "{0}/{1} done";
    public const string PatternsCountNotBought = "{0} patterns";

    /// <summary>What the advert offer is for, beside its progress: "3 adverts unlock".</summary>
    public const string AdsUnlockText = "{0} adverts unlock";
    public const string AdUnlocksText = "1 advert unlocks";

    private LobbyServices? _services;
    private ILobbyLibrary? _subscribed;
    private PatternPicture? _coverPicture;

    public Album? _currentAlbum { get; private set; }

    public Text? _name;

    public Text? _count;

    public Text? _price;

    public Text? _oldPrice;

    public Image? _cover;

    public SceneObject? _objNewIcon;

    public SceneObject? _objHotIcon;

    public SceneObject? _objSaleIcon;

    public SceneObject? _priceGroup;

    public SceneObject? _adsGroup;

    /// <summary>The advert progress bar; its horizontal scale is the share watched (0.1 at least).</summary>
    public RectTransform? _adsProgress;

    public Text? _adsText;

    public SceneObject? _hiddenCover;

    public Button? _button;

    /// <summary>Plays a rewarded advert towards unlocking the album; <see cref="AdsWatched"/> runs when one was watched.</summary>
    public Engagement.AdsButton? _adsButton;

    /// <summary>Says what the advert progress is for: how many adverts unlock the album.</summary>
    public Text? _adsCaption;

    /// <summary>The share of the bar shown, 0.1 to 1, after the last fill.</summary>
    public float AdsProgress { get; private set; }

    public void SetAlbum(Album album)
    {
        ArgumentNullException.ThrowIfNull(album);
        _currentAlbum = album;
        Subscribe();
        var services = Services;
        var patterns = services?.Library?.GetPatterns(album.Id) ?? [];
        var done = patterns.Count(p => p.PatternState == PatternStates.Completed);
        var owned = services?.Account.HasAlbum(album) ?? album.Price <= 0;
        var clock = services?.Clock ?? TimeProvider.System;
        var discount = album.DiscountAvailable(clock);

        _name?.Content = album.Name;
        _count?.Content = owned
            ? string.Format(CultureInfo.InvariantCulture, PatternsCountBought, done, album.PatternsId.Count)
            : string.Format(CultureInfo.InvariantCulture, PatternsCountNotBought, album.PatternsId.Count);
        _objNewIcon?.SetActive(album.New);
        _objHotIcon?.SetActive(album.Hot);
        _objSaleIcon?.SetActive(discount);

        var showAds = !owned && album.Price > 0 && album.AdsAvailable;
        _adsGroup?.SetActive(showAds);
        if (showAds)
        {
            var pieces = services?.Account?.AlbumPieces(album.Id) ?? 0;
            var need = Math.Max(1, album.AdsAmount);
            _adsText?.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", pieces, need);
            _adsCaption?.Content = AdsCaption(need);
            AdsProgress = Math.Clamp((float)pieces / need, 0.1f, 1f);
            _adsProgress?.Scale = new Vector2(AdsProgress, 1);
            ConnectAdsButton(services);
        }

        _coverPicture = null;
        if (patterns.Count > 0)
        {
            var first = patterns[0];
            var hidden = first.Hidden && first.PatternState != PatternStates.Completed;
            _hiddenCover?.SetActive(hidden);
            _cover?.SceneObject.SetActive(!hidden);
            if (!hidden)
            {
                _coverPicture = services?.Pictures?.GetPreview(first, false);
                ShowCover();
            }
        }
        else
        {
            _hiddenCover?.SetActive(false);
            _cover?.Texture = null;
        }

        _priceGroup?.SetActive(!owned);
        if (discount)
        {
            _oldPrice?.SceneObject.SetActive(true);
            _oldPrice?.Content = album.Price.ToString("0", CultureInfo.InvariantCulture);
            _price?.Content = album.NewPrice.ToString("0", CultureInfo.InvariantCulture);
        }
        else
        {
            _oldPrice?.SceneObject.SetActive(false);
            _price?.Content = album.Price.ToString("0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>"3 adverts unlock", or "1 advert unlocks".</summary>
    public static string AdsCaption(int need) =>
        need == 1 ? AdUnlocksText : string.Format(CultureInfo.InvariantCulture, AdsUnlockText, need);

    public void OnAlbumClick()
    {
        if (_currentAlbum is { } album)
        {
            Services?.Library?.OpenAlbum(album);
        }
    }

    /// <summary>A rewarded advert for this album was watched.</summary>
    public void AdsWatched()
    {
        if (_currentAlbum is { } album)
        {
            Services?.Account?.AdForAlbumWatched(album.Id, album.Name, album.Price / Math.Max(1, album.AdsAmount));
        }
    }

    protected override void Awake()
    {
        _button ??= GetComponent<Button>();
        _button?.Clicked += OnAlbumClick;
        _adsButton?.OnSuccess += AdsWatched;
    }

    private void ConnectAdsButton(LobbyServices? services)
    {
        if (_adsButton is not { } button || services?.Ads is not { } ads || ReferenceEquals(button.Ads, ads))
        {
            return;
        }
        button.Ads = ads;
        button.UpdateState();
    }

    protected override void OnEnable()
    {
        _services = null;
        Subscribe();
        if (_currentAlbum is { } album && Services is not null)
        {
            SetAlbum(album);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        _button?.Clicked -= OnAlbumClick;
        _adsButton?.OnSuccess -= AdsWatched;
    }

    protected override void LateUpdate()
    {
        if (_coverPicture is not null)
        {
            ShowCover();
        }
    }

    private LobbyServices? Services => _services ??= SceneObject.Stage is null ? null : LobbyServices.Of(SceneObject);

    private void ShowCover()
    {
        if (_cover is null || _coverPicture is null || Services is not { } services)
        {
            return;
        }
        _cover.Texture = services.Textures.Preview(_coverPicture);
        _cover.PreserveAspect = true;
    }

    private void Subscribe()
    {
        var library = Services?.Library;
        if (!IsActiveAndEnabled || library == _subscribed)
        {
            return;
        }
        Unsubscribe();
        if (library is not null)
        {
            library.OnAlbumUpdated += AlbumUpdated;
            // On a fresh start the catalogue comes before its patterns' entries; a card filled in
            // between has no first pattern to take its cover from until they arrive.
            library.OnAlbumsSetted += PatternsArrived;
            _subscribed = library;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } library)
        {
            library.OnAlbumUpdated -= AlbumUpdated;
            library.OnAlbumsSetted -= PatternsArrived;
        }
        _subscribed = null;
    }

    private void PatternsArrived()
    {
        if (_currentAlbum is { } album)
        {
            SetAlbum(album);
        }
    }

    private void AlbumUpdated(int id)
    {
        if (_currentAlbum is { } album && album.Id == id)
        {
            SetAlbum(album);
        }
    }
}

/*
 * Fills an album page from an album and the player's account, and handles buying, advert rewards
 * and taps on its patterns. InitializeAlbum is the centre: it reads the patterns, hands the placer
 * one cell per pattern and sets the texts, bars and groups according to ownership. The placer
 * fills cells later, as they come into view, through the callback given there. While enabled, the
 * page listens to the library and runs InitializeAlbum again when the current album is reported,
 * which is how a change of ownership or advert count reaches the screen. Controller, when set,
 * takes the place of the library from the services.
 */
using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The inside of an album: header picture, name and count, the price with a buy button while the
/// album is not owned, the advert progress, and its patterns in columns.
/// </summary>
public sealed class SeparatePatternListView : Component
{
    public const string PatternsCount = AlbumView.PatternsCountNotBought;

    private LobbyServices? _services;
    /// <summary>
    /// The library subscribed to in OnEnable, remembered so that OnDisable leaves that same one
    /// even if Controller was changed in between.
    /// </summary>
    private ILobbyLibrary? _subscribed;
    private PatternPicture? _headerPicture;
    /// <summary>
    /// The middle part's full height, measured at the first InitializeAlbum; null until then.
    /// </summary>
    private float? _bottomEdge;

    public Album? currentAlbum { get; private set; }

    public List<PatternMeta> _patternMetas { get; private set; } = [];

    public PlacerVertical? placer;

    public Text? _name;

    public Text? _count;

    public Text? _price;

    public Text? _oldPrice;

    public SceneObject? _buyGroup;

    /// <summary>The middle part, whose height collapses once the album is owned.</summary>
    public RectTransform? _middle;

    public SceneObject? _adsGroup;

    public Text? _adsText;

    public Image? _header;

    public SceneObject? _hiddenHeader;

    public ScrollView? _scrollRect;

    public Action? ExitAction { get; set; }

    /// <summary>Asks the player to confirm spending the coins; without it the buy button buys at once.</summary>
    public Action<Album>? ConfirmPurchase { get; set; }

    /// <summary>Plays a rewarded advert towards unlocking the album; <see cref="AdsWatched"/> runs when one was watched.</summary>
    public Engagement.AdsButton? _adsButton;

    /// <summary>Says what the advert progress is for: how many adverts unlock the album.</summary>
    public Text? _adsCaption;

    /// <summary>The advert progress bar; its horizontal scale is the share watched.</summary>
    public RectTransform? _adsProgress;

    /// <summary>Shown once the album is the player's: how far its patterns are done.</summary>
    public SceneObject? _doneGroup;

    /// <summary>The done bar's fill; its horizontal scale is the share of patterns completed.</summary>
    public RectTransform? _doneProgress;

    public ILobbyLibrary? Controller { get; set; }

    public float? bottomEdge => _bottomEdge;

    public void InitializeAlbum(Album album)
    {
        ArgumentNullException.ThrowIfNull(album);
        currentAlbum = album;
        var services = Services;
        var library = Controller ?? services?.Library;
        // Without a library the page shows an empty list.
        _patternMetas = library?.GetPatterns(album.Id) ?? [];
        if (placer is null)
        {
            EngineLog.Warning("pattern placing components is not asigned");
        }
        else
        {
            // The callback below runs later, on scrolling, so it holds the list the cells were
            // laid out for rather than the property, which the next album replaces.
            var metas = _patternMetas;
            // Only the number of patterns matters to the layout, since each card has the same
            // ratio. The call also returns the cells on show to the pool, so cards are bound
            // afresh.
            placer.SetElementsRatios(metas.Select(_ => PatternView.CardRatio), (i, element) =>
            {
                if (i < metas.Count)
                {
                    element.GetComponent<PatternView>()?.SetPattern(metas[i], OnPatternClick);
                }
            });
        }

        _name?.Content = album.Name;
        // Without services there is no account to ask, and only an album with no price counts as
        // owned.
        var owned = services?.Account.HasAlbum(album) ?? album.Price <= 0;
        // Completed patterns are counted from the records the library returned, while the total
        // comes from the album's own id list.
        var done = _patternMetas.Count(m => m.PatternState == PatternStates.Completed);
        _count?.Content = owned && album.PatternsId.Count > 0
            ? string.Format(CultureInfo.InvariantCulture, AlbumView.PatternsCountBought, done, album.PatternsId.Count)
            : string.Format(CultureInfo.InvariantCulture, PatternsCount, album.PatternsId.Count);
        _buyGroup?.SetActive(!owned);
        _doneGroup?.SetActive(owned);
        // With 3 of 12 patterns completed the bar's scale is 0.25; an empty album gives 0 instead
        // of dividing by zero.
        _doneProgress?.Scale = new Vector2(album.PatternsId.Count == 0 ? 0 : Math.Clamp((float)done / album.PatternsId.Count, 0, 1), 1);
        // The services' clock decides whether the discount runs, with the system clock as
        // fallback. BuyCurrentAlbum asks the same question again, so the price charged follows the
        // time of the click.
        if (album.DiscountAvailable(services?.Clock ?? TimeProvider.System))
        {
            // The old price's parent is switched, so whatever surrounds the text appears and
            // disappears with it.
            _oldPrice?.SceneObject.Parent?.SetActive(true);
            _oldPrice?.Content = album.Price.ToString("0", CultureInfo.InvariantCulture);
            _price?.Content = album.NewPrice.ToString("0", CultureInfo.InvariantCulture);
        }
        else
        {
            _oldPrice?.SceneObject.Parent?.SetActive(false);
            _price?.Content = album.Price.ToString("0", CultureInfo.InvariantCulture);
        }

        if (_middle is { } middle)
        {
            // Measured only once: after an owned album has collapsed the part to 0, measuring
            // again would lose the height that the next unowned album needs.
            _bottomEdge ??= middle.SizeDelta.Y;
            middle.SizeDelta = new Vector2(middle.SizeDelta.X, owned ? 0 : _bottomEdge.Value);
            middle.Owner.SetActive(!owned);
        }

        // Cleared first so that LateUpdate stops drawing the previous album's picture.
        _headerPicture = null;
        if (_patternMetas.Count > 0)
        {
            var first = _patternMetas[0];
            var hidden = first.Hidden && first.PatternState != PatternStates.Completed;
            _hiddenHeader?.SetActive(hidden);
            _header?.SceneObject.SetActive(!hidden);
            // A surprise pattern at the head of the album isn't fetched at all; its cover stands
            // in until it is completed.
            if (!hidden)
            {
                _headerPicture = services?.Pictures?.GetPreview(first, true);
                ShowHeader();
            }
        }

        var showAds = !owned && album.Price > 0 && album.AdsAvailable;
        _adsGroup?.SetActive(showAds);
        if (showAds)
        {
            var pieces = services?.Account?.AlbumPieces(album.Id) ?? 0;
            // At least 1, so that the share below never divides by zero.
            var need = Math.Max(1, album.AdsAmount);
            _adsText?.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", pieces, need);
            _adsCaption?.Content = AlbumView.AdsCaption(need);
            // The lower limit keeps a sliver of the bar visible: 0 of 5 gives 0.1, 2 of 5 gives
            // 0.4, and 7 of 5 stops at 1.
            _adsProgress?.Scale = new Vector2(Math.Clamp((float)pieces / need, 0.1f, 1f), 1);
            // This method runs again on each album update, so the button is set up only when the
            // advert service is a different object.
            if (_adsButton is { } button && services?.Ads is { } ads && !ReferenceEquals(button.Ads, ads))
            {
                button.Ads = ads;
                button.UpdateState();
            }
        }
    }

    public void OnExit() => ExitAction?.Invoke();

    /// <summary>Buys the album for coins when the balance covers the price; otherwise shows the out-of-coins notice.</summary>
    public void BuyCurrentAlbum()
    {
        if (currentAlbum is not { } album || Services is not { } services || services.Account is not { } account)
        {
            return;
        }
        // Worked out anew rather than read from the label, as the discount may have ended while
        // the page was open.
        var price = album.DiscountAvailable(services.Clock) ? album.NewPrice : album.Price;
        if (account.Coins >= price && ConfirmPurchase is { } confirm)
        {
            // Only asks: nothing is bought or reported here, so the handler has to carry out the
            // purchase itself.
            confirm(album);
        }
        else if (account.Coins >= price)
        {
            services.Analytics.OnAlbumBuy(album.Name, price);
            account.BuyAlbum(album.Id);
        }
        else
        {
            services.Windows?.ShowOutOfCoins();
        }
    }

    public void AdsWatched()
    {
        if (currentAlbum is { } album)
        {
            // Each advert is credited with an equal part of the full price, not the discounted
            // one: a price of 100 over 5 adverts gives 20. The divisor is at least 1.
            Services?.Account?.AdForAlbumWatched(album.Id, album.Name, album.Price / Math.Max(1, album.AdsAmount));
        }
    }

    protected override void Awake() => _adsButton?.OnSuccess += AdsWatched;

    protected override void OnDestroy() => _adsButton?.OnSuccess -= AdsWatched;

    protected override void OnEnable()
    {
        _services = null;
        // Controller is read here and the handler added once, so it has to be set before the page
        // is enabled to take effect on updates.
        var library = Controller ?? Services?.Library;
        if (library is null)
        {
            EngineLog.Warning("Controller missed");
            // A page without a library can't show anything, so it switches itself off before
            // subscribing.
            SceneObject.SetActive(false);
            return;
        }
        library.OnAlbumUpdated += AlbumUpdated;
        _subscribed = library;
        ScrollTop();
    }

    protected override void OnDisable()
    {
        _subscribed?.OnAlbumUpdated -= AlbumUpdated;
        _subscribed = null;
        ScrollTop();
    }

    protected override void LateUpdate()
    {
        if (_headerPicture is not null)
        {
            // Asked for each frame, so a header picture that isn't ready when the album opens
            // still appears later.
            ShowHeader();
        }
    }

    private LobbyServices? Services => _services ??= SceneObject.Stage is null ? null : LobbyServices.Of(SceneObject);

    private void ShowHeader()
    {
        if (_header is not null && _headerPicture is not null && Services is { } services)
        {
            _header.Texture = services.Textures.Preview(_headerPicture);
            _header.PreserveAspect = true;
        }
    }

    private void ScrollTop()
    {
        if (_scrollRect?.Content is { } content)
        {
            // Height 0 is the top of the list; the sideways position is kept. Stopping the
            // movement keeps a leftover fling from carrying the list away again.
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0);
            _scrollRect.StopMovement();
        }
        // Makes the placer work out the visible cells for the new position in its next LateUpdate.
        placer?.MarkForUpdate();
    }

    private void OnPatternClick(PatternView card)
    {
        // A card that has no record yet has nothing to open.
        if (card.Meta is not { } meta)
        {
            return;
        }
        Services?.Analytics.OnPatternClicked(meta.PatternId);
        (Controller ?? Services?.Library)?.OpenGame(meta.PatternId);
    }

    private void AlbumUpdated(int id)
    {
        if (currentAlbum is { } album && album.Id == id)
        {
            // Runs with the album object already held, so its changes must have been made on that
            // object. The scroll position isn't reset.
            InitializeAlbum(album);
        }
    }
}

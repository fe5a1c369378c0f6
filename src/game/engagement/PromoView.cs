/*
 * Shows one album promotion, lets the player buy the album or unlock it with adverts, and keeps
 * the offer current while open. SetData picks the album by promotion type and fills the texts;
 * UpdateView then redraws what depends on the account, again whenever UserManager reports changed
 * details. OnBuy and WatchAd hand the work to UserManager and AdsManager, and AlbumBought closes
 * the window once the purchase of this album is reported. Build makes the scene tree and must pass
 * the view to its connect callback, because the services and album sources default to nothing.
 */
using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The window of the album promotions: an album on sale (with its old price, the discount and the
/// time left) or an album that adverts unlock (with the videos watched so far).
/// </summary>
public sealed class PromoView : WindowView
{
    public const string TemplateName = "Promo";
    public const string SoldOutText = "THIS ALBUM is now available in the store!";
    public static readonly Color32 TimerColour = new(255, 0, 0, 255);
    public static readonly Color32 EndedColour = new(107, 47, 22, 255);

    private PromoData? _promo;
    private Album? _album;
    /// <summary>
    /// Seconds gathered since the sale timer was last written; Update writes it again once this
    /// reaches 1.
    /// </summary>
    private float _tick;
    /// <summary>
    /// Set by SetData when there is no album to show; the next Update clears it and closes the
    /// window.
    /// </summary>
    private bool _closeNext;

    public Text? Title;
    public Text? price;
    public Text? oldPrice;
    public Text? discountPercentText;
    public Text? description;
    public Text? _adAmountText;
    public SceneObject? albumAd;
    public SceneObject? _discountGO;
    public SceneObject? BuyBtns;
    public Text? BoughtText;
    public Text? timerText;
    /// <summary>
    /// When false, a purchase only closes the window and the album is not opened.
    /// </summary>
    public bool OpenAlbumIfOwned = true;

    public PromoManager? Promos { get; set; }

    public AdsManager? Ads { get; set; }

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public Func<Album?> AlbumCanBeWatched { get; set; } = static () => null;

    public Func<Album?> GetAlbumForSale { get; set; } = static () => null;

    public Action<Album>? OpenAlbum { get; set; }

    public Album? CurrentAlbum => _album;

    /// <summary>The player's account, handed in by the run; none shows the album as not owned.</summary>
    public Func<Core.Account.UserInfo?> Account { get; set; } = static () => null;

    /// <summary>
    /// Counts as 0 without an account or its currencies, so OnBuy then takes the path for too few
    /// coins unless the album costs nothing.
    /// </summary>
    private int Coins => Account()?.currencies?.Coins ?? 0;

    public override void SetData(CallObject callObject)
    {
        base.SetData(callObject);
        _promo = callObject.data as PromoData;
        if (_promo is not null)
        {
            // Reported before the album is looked up, so a promotion without an available album
            // still counts as shown.
            Promos?.PromoShown(_promo);
        }
        // A missing promotion or any other type gives null and so ends in the delayed close below.
        _album = (PromoTypes?)_promo?.promoType switch
        {
            PromoTypes.AlbumByAdd => AlbumCanBeWatched(),
            PromoTypes.SaleAlbum => GetAlbumForSale(),
            _ => null,
        };
        if (_album is not { } album)
        {
            // Closed on the next frame: the queue is still handing this request over.
            _closeNext = true;
            return;
        }
        var discount = album.DiscountAvailable(Clock);
        _discountGO?.SetActive(discount);
        price?.Content = (discount ? album.NewPrice : album.Price).ToString("0", CultureInfo.InvariantCulture);
        // Without a discount these two texts keep their old content, which does not show because
        // their parent was just switched off.
        if (discount)
        {
            oldPrice?.Content = album.Price.ToString("0", CultureInfo.InvariantCulture);
            // The percentage is the saving relative to the old price: 200 reduced to 150 gives 50
            // * 100 / 200, shown as "-25%". Math.Max keeps a price of 0 from dividing by zero.
            discountPercentText?.Content = string.Format(CultureInfo.InvariantCulture, "-{0}%", (album.Price - album.NewPrice) * 100 / Math.Max(1, album.Price));
        }
        albumAd?.SetActive(album.AdsAvailable);
        Title?.Content = album.Name;
        description?.Content = string.Format(CultureInfo.InvariantCulture, "{0} patterns", album.PatternsId.Count);
        UpdateView();
    }

    /// <summary>
    /// Runs from SetData and on each account change while the window is enabled, so it must cope
    /// with having no album yet. An owned album swaps the buttons for the "bought" text.
    /// </summary>
    public void UpdateView()
    {
        if (_album is not { } album)
        {
            return;
        }
        var data = Account()?.scriptData;
        var owned = data?.albumsOwned.Contains(album.Id) == true;
        BuyBtns?.SetActive(!owned);
        BoughtText?.SceneObject.SetActive(owned);
        if (album.AdsAvailable)
        {
            // An album without an entry in albumsParts has 0 pieces. Two pieces of five read
            // "2/5", and an AdsAmount of 0 is shown as 1.
            var pieces = data?.albumsParts.Find(p => p._id == album.Id)?.pieces ?? 0;
            _adAmountText?.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", pieces, Math.Max(1, album.AdsAmount));
        }
    }

    public void OnBuy()
    {
        if (_album is not { } album)
        {
            return;
        }
        // The price is worked out again at the click, since the sale may have ended after SetData
        // wrote the label.
        var shown = album.DiscountAvailable(Clock) ? album.NewPrice : album.Price;
        // With too few coins nothing is bought: the window closes and the album itself is opened
        // instead.
        if (Coins < shown)
        {
            base.Close();
            OpenAlbum?.Invoke(album);
            return;
        }
        UserManager.BuyAlbum(album.Id);
        // Runs the request's success callback but leaves the window up; AlbumBought closes it when
        // the purchase is reported.
        SuccessButNotClosed();
    }

    /// <summary>Plays an album video; once credited it counts towards the album and the album opens.</summary>
    public void WatchAd()
    {
        if (_album is not { } album || Ads is not { } ads)
        {
            return;
        }
        ads.ShowRewarded(AdsManager.RewardedTypes.AlbumBuy, () =>
        {
            // The last argument is one video's share of the full price: 100 over 5 videos gives
            // 20. The discount plays no part, and an AdsAmount of 0 counts as 1.
            UserManager.AdForAlbumWatched(album.Id, album.Name, album.Price / Math.Max(1, album.AdsAmount));
            Confirm();
            OpenAlbum?.Invoke(album);
        }, null);
    }

    public void SuccessButNotClosed() => data?.success?.Invoke();

    protected override void OnEnable()
    {
        // These events are static, so each handler added here must be removed in OnDisable;
        // otherwise a closed window would still be called and kept in memory.
        UserManager.onDetailsChanged += UpdateView;
        UserManager.onAlbumBought += AlbumBought;
    }

    protected override void OnDisable()
    {
        UserManager.onDetailsChanged -= UpdateView;
        UserManager.onAlbumBought -= AlbumBought;
    }

    protected override void Update()
    {
        if (_closeNext)
        {
            _closeNext = false;
            Close();
            return;
        }
        base.Update();
        _tick += Stage.UnscaledDeltaTime;
        // The timer is rewritten about once a second and only for a sale, so its first text
        // appears a second after opening.
        if (_tick < 1f || timerText is null || _album is not { } album || (PromoTypes?)_promo?.promoType != PromoTypes.SaleAlbum)
        {
            return;
        }
        _tick = 0;
        timerText.Content = TimerText(album, Clock, out var running);
        timerText.Color = running ? TimerColour : EndedColour;
    }

    /// <summary>"Time left {h}h {m}m {s}s" while the sale runs; the store text once it has ended.</summary>
    public static string TimerText(Album album, TimeProvider clock, out bool running)
    {
        ArgumentNullException.ThrowIfNull(album);
        ArgumentNullException.ThrowIfNull(clock);
        // A sale without an end counts as running, with an empty text.
        if (!album.HasEndDiscount)
        {
            running = true;
            return "";
        }
        // The end time is in Unix seconds. TotalHours keeps whole days in the hours: 1 day, 2
        // hours and 3 minutes left read "26h 3m 0s". Exactly zero left already counts as ended.
        var left = DateTimeOffset.FromUnixTimeSeconds(album.discountEndTime) - clock.GetUtcNow();
        running = left > TimeSpan.Zero;
        return running
            ? "Time left " + string.Format(CultureInfo.InvariantCulture, "{0}h {1}m {2}s", (int)left.TotalHours, left.Minutes, left.Seconds)
            : SoldOutText;
    }

    private void AlbumBought(int id)
    {
        // The event reports any album bought, so other ids are ignored.
        if (_album is not { } album || album.Id != id)
        {
            return;
        }
        if (OpenAlbumIfOwned)
        {
            OpenAlbum?.Invoke(album);
        }
        PopUpManager.Close();
    }

    /// <summary>The window "Promo"; <paramref name="connect"/> hands it the run's services.</summary>
    public static SceneObject Build(Action<PromoView> connect)
    {
        ArgumentNullException.ThrowIfNull(connect);
        var dialog = Dialog.Build(TemplateName, "", new Vector2(900, 1040), buttons: false);
        var root = dialog.Root;
        var panel = dialog.Panel;
        Text Line(string name, float size, float y) => Placed(PopUpTemplates.Label(panel, name, "", size, ColorRole.Text), y);
        var view = new PromoView
        {
            Title = dialog.Title,
            description = Line("Description", 46, -200),
            timerText = Line("Timer", 40, -290),
        };
        var discount = panel.AddChild("Discount");
        discount.Rect.Place(new Vector2(0.5f, 1), new Vector2(800, 100), new Vector2(0, -380), new Vector2(0.5f, 1));
        view._discountGO = discount;
        view.oldPrice = PopUpTemplates.Label(discount, "OldPrice", "", 50, ColorRole.MutedText);
        view.oldPrice.SceneObject.Rect.Stretch(0, 0, 420, 0);
        view.discountPercentText = PopUpTemplates.Label(discount, "Percent", "", 56, ColorRole.Danger);
        view.discountPercentText.SceneObject.Rect.Stretch(420, 0, 0, 0);
        // Both buttons share this parent, so UpdateView hides them together. The "Yours!" text
        // hangs on the panel instead and stays visible in their place.
        var buttons = panel.AddChild("BuyBtns");
        buttons.Rect.Stretch();
        view.BuyBtns = buttons;
        var buy = Button(buttons, "Buy", "", ColorRole.Warning, 330);
        // The button's own caption serves as the price text, which is why it is built with an
        // empty label. A template without a "Label" child would fail here.
        view.price = buy.SceneObject.FindChild("Label")!.GetComponent<Text>();
        var watch = Button(buttons, "Watch", "", ColorRole.Accent, 180);
        view.albumAd = watch.SceneObject;
        view._adAmountText = watch.SceneObject.FindChild("Label")!.GetComponent<Text>();
        view.BoughtText = PopUpTemplates.Label(panel, "Bought", "Yours!", 60, ColorRole.Success);
        view.BoughtText.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(600, 120), new Vector2(0, 330), new Vector2(0.5f, 0));
        var close = Button(panel, "Close", "Close", ColorRole.Neutral, 30);
        buy.Clicked += view.OnBuy;
        watch.Clicked += view.WatchAd;
        view.closeButtons.Add(close);
        root.AddComponent(view);
        // Called last, when all parts are set and the view is attached, so the callback may use
        // any of them.
        connect(view);
        return root;
    }

    /// <summary>
    /// Hangs a text from the panel's top edge, so a more negative y puts it lower; Button below
    /// measures up from the bottom edge.
    /// </summary>
    private static Text Placed(Text text, float y)
    {
        text.SceneObject.Rect.Place(new Vector2(0.5f, 1), new Vector2(820, 100), new Vector2(0, y), new Vector2(0.5f, 1));
        return text;
    }

    private static Button Button(SceneObject parent, string name, string label, ThemeColor colour, float y)
    {
        var button = PopUpTemplates.MakeButton(parent, name, label, colour);
        button.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(560, 130), new Vector2(0, y), new Vector2(0.5f, 0));
        return button;
    }
}

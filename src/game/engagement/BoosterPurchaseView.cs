using System.Globalization;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Screen.Boosters;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The window that opens when an empty booster is pressed: the booster for coins, for a rewarded
/// video, or, when stock has arrived meanwhile, used at once; it tells the bar what was obtained.
/// One window per booster type, kept and shown again.
/// </summary>
public sealed partial class BoosterPurchaseView : Component, IBoosterPurchaseWindow
{
    // Analytics keys as stored analytics know them. "вuу_bomb" begins with a Cyrillic "в" and has a
    // Cyrillic "у": it is kept byte for byte, since reports on stored events rely on that spelling.
    public const string BuyBombEvent = "вuу_bomb";
    public const string BuyUnstitchEvent = "buy_unstitch";
    public const string BuyProtectEvent = "buy_protect";
    public const string VideoProtectEvent = "rewarded_video_protect";
    public const string VideoUnstitchEvent = "rewarded_video_unstitch";
    public const string VideoBombEvent = "rewarded_video_bomb";
    public const string BoostersAdKind = nameof(AdsManager.RewardedTypes.Boosters);
    public const string AdReason = "Ad";

    private StitchController? _stitch;
    private int _amount;
    private int _priceAmount;
    private bool _busy;

    public BoosterType _boosterType;

    public Button? _btnBuy;
    public Button? _btnUse;
    public Button? _adBtn;

    public Text? _price;
    public Text? _title;
    public Text? _description;
    public Text? _btnUseText;

    public string _strTitle = "";
    public string _strDescriptionNoBoosters = "";
    public string _strDescriptionWithBoosters = "";

    /// <summary>Shown on the use button.</summary>
    public string BoosterName = "Shields";

    /// <summary>Prices and video rewards.</summary>
    public Func<GeneralConfig> Config { get; set; } = static () => new GeneralConfig();

    public IBoosterShop? Account { get; set; }

    public IRewardedAds? Ads { get; set; }

    /// <summary>Coins earned or spent: the event name and the coins.</summary>
    public Action<string, int>? CoinEvent { get; set; }

    /// <summary>Queues the out-of-coins window.</summary>
    public Action? OutOfCoins { get; set; }

    /// <summary>The bar's completion callback: type, success, amount.</summary>
    public Action<BoosterType, bool, int>? Bought { get; set; }

    public int PriceAmount => _priceAmount;

    /// <summary>Opens the window for the game of <paramref name="stitch"/>.</summary>
    public void Init(StitchController stitch, int amount, Action<BoosterType, bool, int> bought)
    {
        _amount = amount;
        if (stitch is null)
        {
            return;
        }
        Bought = bought;
        _stitch = stitch;
        _busy = false;
        SceneObject.SetActive(true);
        var config = Config();
        _priceAmount = _boosterType switch
        {
            BoosterType.ColorProtection => config.ShieldPrice,
            BoosterType.Cleaners => amount * config.UnstitchPrice,
            _ => config.BombPrice,
        };
        _price?.Content = _priceAmount.ToString("0", CultureInfo.InvariantCulture);
        UpdateBoosterCount();
    }

    /// <summary>Follows the stock and the video offer; runs on every account change while shown.</summary>
    public void UpdateBoosterCount()
    {
        var stock = Account?.Stock(_boosterType) ?? 0;
        if (_boosterType == BoosterType.ColorProtection)
        {
            _btnBuy?.SceneObject.SetActive(stock == 0);
        }
        _btnUse?.SceneObject.SetActive(stock > 0);
        _adBtn?.SceneObject.SetActive(stock == 0 && Ads?.IsRewardedAvailable(BoostersAdKind) == true);
        if (stock > 0)
        {
            _btnUseText?.Content = string.Format(CultureInfo.InvariantCulture, "{0} x {1}", BoosterName, stock);
        }
        _title?.Content = _amount != 0 ? string.Format(CultureInfo.InvariantCulture, _strTitle, _amount) : _strTitle;
        var format = stock > 0 ? _strDescriptionWithBoosters : _strDescriptionNoBoosters;
        _description?.Content = string.Format(CultureInfo.InvariantCulture, format, _priceAmount, Config().BombAmount, _amount);
    }

    public void OnBuy()
    {
        if (Account is not { } account || _busy)
        {
            return;
        }
        if (account.Coins < _priceAmount)
        {
            OutOfCoins?.Invoke();
            Hide();
            return;
        }
        _busy = true;
        switch (_boosterType)
        {
            case BoosterType.Bombs:
                account.BuyBombs(() => Done(BuyBombEvent, _priceAmount, BoosterType.Bombs, 0), Hide);
                break;
            case BoosterType.Cleaners:
                account.UseBooster(Wallet.CoinsKey, _priceAmount, () => Done(BuyUnstitchEvent, _priceAmount, BoosterType.Cleaners, _amount), Hide);
                break;
            default:
                account.UseShield(PatternId, ColorId, () => Done(BuyProtectEvent, _priceAmount, BoosterType.ColorProtection, 0), Hide);
                break;
        }
    }

    /// <summary>Uses stock that arrived while the window was open; bombs have no use path here.</summary>
    public void OnUse()
    {
        if (Account is not { } account || _busy)
        {
            return;
        }
        switch (_boosterType)
        {
            case BoosterType.Cleaners:
                _busy = true;
                account.UseBooster(Wallet.CleanersKey, 1, () => Finish(BoosterType.Cleaners, _amount), Hide);
                break;
            case BoosterType.ColorProtection:
                _busy = true;
                account.UseShield(PatternId, ColorId, () => Finish(BoosterType.ColorProtection, 0), Hide);
                break;
            default:
                break;
        }
    }

    public void OnAds()
    {
        if (Ads is not { } ads || Account is null || _busy)
        {
            return;
        }
        _adBtn?.SceneObject.SetActive(false);
        ads.ShowRewarded(BoostersAdKind, VideoWatched, Hide);
    }

    public void OnClose() => Hide();

    // The back key closes the window as its close button does, unless a purchase is on its way;
    // late, so a window of the pop-up queue in front of it takes the key first.
    protected override void LateUpdate()
    {
        if (!_busy && BackKey.Take(Stage))
        {
            OnClose();
        }
    }

    private void VideoWatched()
    {
        if (Account is not { } account)
        {
            return;
        }
        var config = Config();
        _busy = true;
        switch (_boosterType)
        {
            case BoosterType.ColorProtection:
                CoinEvent?.Invoke(VideoProtectEvent, config.ShieldAdAmount * _priceAmount);
                account.UseCurrency(Wallet.ShieldsKey, -config.ShieldAdAmount, AdReason,
                    () => account.UseShield(PatternId, ColorId, () => Finish(BoosterType.ColorProtection, 0), Hide),
                    Hide);
                break;
            case BoosterType.Cleaners:
                CoinEvent?.Invoke(VideoUnstitchEvent, _priceAmount);
                // The video pays for this cleaning; the extra cleaners go to the stock.
                if (config.UnstitchAdAmount > 1)
                {
                    account.UseCurrency(Wallet.CleanersKey, 1 - config.UnstitchAdAmount, AdReason, null, null);
                }
                Tween.Delayed(0.2f, () => Finish(BoosterType.Cleaners, _amount)).SetTarget(SceneObject);
                break;
            default:
                account.UseCurrency(Wallet.BombsKey, -config.BombAdAmount, AdReason, () => Finish(BoosterType.Bombs, 0), Hide);
                CoinEvent?.Invoke(VideoBombEvent, config.BombAdAmount * _priceAmount / Math.Max(1, config.BombAmount));
                break;
        }
    }

    private void Done(string analyticsEvent, int coins, BoosterType type, int amount)
    {
        CoinEvent?.Invoke(analyticsEvent, coins);
        Finish(type, amount);
    }

    private void Finish(BoosterType type, int amount)
    {
        Bought?.Invoke(type, true, amount);
        Hide();
    }

    private void Hide()
    {
        _busy = false;
        SceneObject.SetActive(false);
    }

    private int PatternId => _stitch?.MenuController?.CurrentPatternId ?? _stitch?.CurrentMeta?.PatternId ?? 0;

    private int ColorId => _stitch?.CurrentColorId ?? 0;

    protected override void OnEnable()
    {
        if (Account is { } account)
        {
            account.DetailsChanged += UpdateBoosterCount;
        }
    }

    protected override void OnDisable()
    {
        if (Account is { } account)
        {
            account.DetailsChanged -= UpdateBoosterCount;
        }
    }
}

using System.Globalization;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Config;
using static Vostrel.Stitch.Engagement.AdsManager;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// A rewarded-video button bound to one kind: on while a video of that kind is offered, with an
/// optional countdown to the end of the album waiting time; coin and tip videos are credited here,
/// the other kinds through <see cref="OnSuccess"/>.
/// </summary>
public sealed class AdsButton : Component
{
    private float _tick;

    public RewardedTypes adsActionType = RewardedTypes.Coins;

    /// <summary>Shown while the offer stands; without it the button itself is made non-interactive.</summary>
    public SceneObject? objectForActivation;

    public Button? button;
    public Text? amountTxt;
    public Text? tipsAmountTxt;
    public Text? timerTxt;
    public SceneObject? TurnOffIfTimer;
    public bool hasTimer;
    public bool OncePerAvailable = true;
    public bool enabledAlready = true;

    /// <summary>How <see cref="amountTxt"/> shows the coins a video gives ("{0}", or "+{0}").</summary>
    public string amountFormat = "{0}";

    public AdsManager? Ads { get; set; }

    public AdsRewards? Rewards { get; set; }

    public IBoosterShop? Account { get; set; }

    public Func<AdsConfig> adsGameConfig { get; set; } = static () => new AdsConfig();

    /// <summary>Shows what a watched video gave: the currency, the amount and the button.</summary>
    public Action<string, int, SceneObject>? ShowReward { get; set; }

    /// <summary>Raised one frame after a credited video.</summary>
    public event Action? OnSuccess;

    public bool OfferOn { get; private set; }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.Clicked += Click;
    }

    protected override void OnEnable()
    {
        enabledAlready = true;
        if (Account is { } account)
        {
            account.DetailsChanged += UpdateState;
        }
        if (Ads is { } ads)
        {
            ads.AdsWatched += UpdateState;
        }
        UpdateState();
    }

    protected override void OnDisable()
    {
        if (Account is { } account)
        {
            account.DetailsChanged -= UpdateState;
        }
        if (Ads is { } ads)
        {
            ads.AdsWatched -= UpdateState;
        }
    }

    public void UpdateState()
    {
        var available = Ads?.IsRewardedAvailable(adsActionType) == true;
        var offer = available;
        if (hasTimer && timerTxt is { } timer)
        {
            var waiting = Ads is { } ads && ads.TimeForAvailable(adsActionType) > TimeSpan.Zero;
            timer.SceneObject.SetActive(waiting && available);
            offer = !waiting && available;
            TurnOffIfTimer?.SetActive(!timer.SceneObject.ActiveSelf);
        }
        SetOffer(offer && enabledAlready);
        var config = adsGameConfig();
        amountTxt?.Content = string.Format(CultureInfo.InvariantCulture, amountFormat, config.rewardedAmount);
        tipsAmountTxt?.Content = "+" + config.tipsAmount.ToString("0", CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        _tick += Stage.UnscaledDeltaTime;
        if (_tick < 1f)
        {
            return;
        }
        _tick = 0;
        // The adverts and their limits may arrive after the button is shown (the lobby comes before
        // the login): an offer that is off looks again while a video could be played.
        if (!OfferOn && enabledAlready && Ads is { Initialized: true } waiting && waiting.Service?.IsRewardedAvailable() == true)
        {
            UpdateState();
        }
        if (!hasTimer || timerTxt is not { SceneObject.ActiveSelf: true } timer || Ads is not { } ads)
        {
            return;
        }
        var left = ads.TimeForAvailable(adsActionType);
        if (left < TimeSpan.Zero)
        {
            UpdateState();
            timer.Content = "";
            return;
        }
        timer.Content = TimerText(left);
    }

    /// <summary>"next in {0}h {1}m " (with the trailing space), "next in {0}m {1}s" or "next in {0}s".</summary>
    public static string TimerText(TimeSpan left)
    {
        var hours = (int)left.TotalHours;
        return hours > 0
            ? string.Format(CultureInfo.InvariantCulture, "next in {0}h {1}m ", hours, left.Minutes)
            : left.Minutes > 0
                ? string.Format(CultureInfo.InvariantCulture, "next in {0}m {1}s", left.Minutes, left.Seconds)
                : string.Format(CultureInfo.InvariantCulture, "next in {0}s", left.Seconds);
    }

    public void Click()
    {
        if (Ads is not { } ads || !OfferOn)
        {
            return;
        }
        if (OncePerAvailable)
        {
            enabledAlready = false;
        }
        SetOffer(false);
        ads.ShowRewarded(adsActionType, Succeeded, UpdateState);
    }

    private void Succeeded()
    {
        switch (adsActionType)
        {
            case RewardedTypes.Coins:
                Rewards?.Coins(amount => ShowReward?.Invoke(Core.Account.Wallet.CoinsKey, amount, SceneObject));
                break;
            case RewardedTypes.Tips:
                Rewards?.Tips();
                break;
            default:
                break;
        }
        SceneObject.Stage?.Tasks.Invoke(() =>
        {
            OnSuccess?.Invoke();
            UpdateState();
        }, 0, this);
    }

    private void SetOffer(bool on)
    {
        OfferOn = on;
        if (objectForActivation is { } target)
        {
            target.SetActive(on);
        }
        else if (button is { } b)
        {
            b.Interactable = on;
        }
    }
}

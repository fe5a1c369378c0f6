/*
 * Decides what a placement shows by passing a priority-sorted list through conditions and display
 * limits. Init loads the stored list, and UpdateData later replaces it and stores the new one for
 * the next start. CheckPlacement picks a candidate through CheckAvailability and hands it to
 * ShowWindow, which queues a window whose confirm action is RateUs, UseDaily or PromoUsed.
 * PromoShown and PromoUsed update the records that Meta loads and caches, and the next
 * availability check reads those same objects.
 */
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Modules;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The promotions: which one, if any, to show at each placement, whether an interstitial goes
/// before it, and the display records that keep their limits across runs. Also the daily claim
/// and the rating request.
/// </summary>
public sealed partial class PromoManager : Module
{
    public const string PromosFolder = "Promos";
    public const string DataFolder = "Data";
    public const string InLobbyPreview = "InLobbyPreview";
    public const string RatedVersionKey = "RatedVersion";
    public const string ReviewDoneKey = "ReviewDone";

    private readonly PromoManagerOptions _options;
    private readonly Dictionary<string, PromoMeta> _promoMetas = new(StringComparer.Ordinal);
    /// <summary>
    /// Sorted wherever it is set, because CheckPlacement and GetPromoByType favour the earlier
    /// entry.
    /// </summary>
    private PromoList _promoList = new();

    public PromoManager(PromoManagerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        instance = this;
    }

    public static PromoManager? instance { get; private set; }

    /// <summary>The last placement evaluated in this run.</summary>
    public string? lastPlacement { get; private set; }

    public IReadOnlyList<PromoData> Promos => _promoList.promos;

    private TimeProvider Time => _options.Time;

    private long NowTicks => Time.GetUtcNow().UtcTicks;

    public override void Init()
    {
        _promoList = _options.Files.LoadFile<PromoList>(DataFolder, PromosFolder) ?? new PromoList();
        _promoList.SortByPriority();
        InitNotifications();
        _options.Later?.Invoke(GetFirstLink, FirstLinkDelay);
        // Set last: OnPause and OnResume do nothing until then.
        Initialized = true;
    }

    /// <summary>
    /// The answer comes through callbacks. IsDone turns true on success and failure alike, and a
    /// failure leaves the present list in use.
    /// </summary>
    public override string? UpdateData()
    {
        IsDone = false;
        _options.GetPromos(list =>
        {
            list.SortByPriority();
            _promoList = list;
            _options.Files.WriteFile(list, DataFolder, PromosFolder);
            IsDone = true;
        }, () => IsDone = true);
        return "promos loading";
    }

    /// <summary>Replaces the list (tests, and the backend's answer).</summary>
    public void SetPromos(PromoList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.SortByPriority();
        // In memory only: unlike UpdateData, this writes no file for the next Init to load.
        _promoList = list;
    }

    /// <summary>
    /// Skips the timing limits, so a preview can stay up for a promotion whose window was just
    /// shown; one-time use and the hours after the first showing still count. The result is a new
    /// list in priority order.
    /// </summary>
    public List<PromoData> GetPromosForPlace(string place) =>
        _promoList.promos.Where(p => p.PlacesToShow.Contains(place) && CheckAvailability(p, true)).ToList();

    public PromoData? GetPromoByType(PromoTypes type) => _promoList.promos.FirstOrDefault(p => p.promoType == (int)type);

    /// <summary>
    /// Account age, type condition and display record are checked in that order, and the first
    /// failure decides. With ignoreTime the first-session rule, the gap between showings and the
    /// per-run limit are skipped.
    /// </summary>
    public bool CheckAvailability(PromoData promo, bool ignoreTime)
    {
        ArgumentNullException.ThrowIfNull(promo);
        var account = _options.Account();
        // Without an account the age is 0, so a promotion that asks for 1 day or more is refused.
        if ((account?.scriptData?.daysInApp ?? 0) < promo.DaysAfterInstall)
        {
            return false;
        }
        // The rating request stays available until both keys exist; RateUs writes them together. A
        // type without a case here has no condition of its own.
        var condition = (PromoTypes)promo.promoType switch
        {
            PromoTypes.Daily => account is not null && Account.UserInfoQuestions.DailyAvailable(account),
            PromoTypes.RateUs => !_options.Settings.HasKey(RatedVersionKey) || !_options.Settings.HasKey(ReviewDoneKey),
            PromoTypes.AlbumByAdd => _options.AlbumCanBeWatched() is not null
                && _options.Ads?.IsRewardedAvailable(AdsManager.RewardedTypes.AlbumBuy) == true
                && _options.Ads.TimeForAvailable(AdsManager.RewardedTypes.AlbumBuy) <= TimeSpan.Zero,
            PromoTypes.SaleAlbum => _options.GetAlbumForSale() is not null,
            _ => true,
        };
        if (!condition)
        {
            return false;
        }
        var meta = Meta(promo);
        if (promo.OneTimeOnly && meta.IsUsed)
        {
            return false;
        }
        if (!ignoreTime)
        {
            if (promo.firstSessionRequire && !_options.FirstSession())
            {
                return false;
            }
            // With a period of 60 minutes and a last showing at 10:00, 10:59 is refused and 11:00
            // passes.
            if (NowTicks - meta.lastShown < TimeSpan.FromMinutes(promo.ShowPeriodInMinutes).Ticks)
            {
                return false;
            }
            // -1 means no limit; with 2, a third showing in the same run is refused.
            if (promo.ShowsPerSession != -1 && meta.ShownDuringSesion >= promo.ShowsPerSession)
            {
                return false;
            }
        }
        if (!promo.hasTimerAfterShow || meta.firstShown <= 0)
        {
            return true;
        }
        // The window opens at the first showing and does not restart, as PromoShown sets
        // firstShown once. With 24 hours and a first showing on Monday at 10:00, it ends on
        // Tuesday at 10:00, that moment included.
        return NowTicks <= meta.firstShown + TimeSpan.FromHours(promo.hoursAvailable).Ticks;
    }

    /// <summary>Evaluates a placement: banners, an interstitial, and the least recently shown available promotion.</summary>
    public void CheckPlacement(string place)
    {
        // Login counts only as the first placement of a run; a later one leaves even the banner
        // untouched.
        if (place == Engagement.AdsLocations.Login && lastPlacement is not null)
        {
            return;
        }
        lastPlacement = place;
        var ads = _options.Ads;
        var checkResult = ads?.CheckAds(place);
        ads?.UpdateBanner(checkResult);
        var candidates = _promoList.promos.Where(p => p.PlacesToShow.Contains(place)).ToList();
        if (candidates.Count == 0)
        {
            ads?.ShowInterstitial(checkResult);
            return;
        }
        PromoData? choice = null;
        foreach (var promo in candidates)
        {
            if (!CheckAvailability(promo, false))
            {
                continue;
            }
            // The comparison is strict, so on a tie the earlier entry wins: last showings at 9:00,
            // 8:00 and 8:00 choose the second.
            if (choice is null || Meta(promo).lastShown < Meta(choice).lastShown)
            {
                choice = promo;
            }
        }
        // With nothing to show, the interstitial takes the promotion's place; otherwise it comes
        // only when the choice asks for one before its window.
        if (choice is null || choice.ShowAddBefore)
        {
            ads?.ShowInterstitial(checkResult);
        }
        if (choice is not null)
        {
            ShowWindow(choice, checkResult);
        }
    }

    /// <summary>Queues the promotion's window.</summary>
    public void ShowWindow(PromoData promo, Dictionary<string, List<string>>? checkResult)
    {
        ArgumentNullException.ThrowIfNull(promo);
        Action decline = () =>
        {
            // Reuses the placement's advert check after a refusal; a caller that passes null gets
            // no advert here.
            if (promo.ShowAdOnCancel && checkResult is not null)
            {
                _options.Ads?.ShowInterstitial(checkResult);
            }
        };
        // Only the default case marks the promotion used on confirm. Repeats of the other two are
        // governed by the account's daily state and the rating keys.
        switch ((PromoTypes)promo.promoType)
        {
            case PromoTypes.RateUs:
                _options.ShowAlert(PopUpType.RateUs, "usual", RateUs, decline, promo);
                break;
            case PromoTypes.Daily:
                _options.ShowAlert(PopUpType.Daily, "usual", UseDaily, decline, promo);
                break;
            default:
                _options.ShowAlert(PopUpType.Promo, promo.PrefabName, () => PromoUsed(promo), decline, promo);
                break;
        }
    }

    public void PromoShown(PromoData promo)
    {
        ArgumentNullException.ThrowIfNull(promo);
        // A record is cached once Meta has read it, as CheckAvailability does on the way to its
        // limits; without one, nothing is counted or logged.
        if (!_promoMetas.TryGetValue(promo.Id, out var meta))
        {
            return;
        }
        meta.lastShown = NowTicks;
        if (meta.firstShown == 0)
        {
            meta.firstShown = meta.lastShown;
        }
        meta.ShownDuringSesion++;
        _options.Files.WriteFile(meta, PromosFolder, promo.Id);
        _options.Analytics?.Invoke("LogPromoShowing", ((PromoTypes)promo.promoType).ToString(), promo.Id);
    }

    public void PromoUsed(PromoData promo)
    {
        ArgumentNullException.ThrowIfNull(promo);
        if (!_promoMetas.TryGetValue(promo.Id, out var meta))
        {
            return;
        }
        meta.UsedTimes++;
        meta.IsUsed = true;
        _options.Files.WriteFile(meta, PromosFolder, promo.Id);
        _options.Analytics?.Invoke("LogPromoUsed", ((PromoTypes)promo.promoType).ToString(), promo.Id);
    }

    /// <summary>The display record, read once per run (its per-run count starting at 0), or a new one.</summary>
    public PromoMeta Meta(PromoData promo)
    {
        ArgumentNullException.ThrowIfNull(promo);
        if (_promoMetas.TryGetValue(promo.Id, out var meta))
        {
            return meta;
        }
        meta = _options.Files.LoadFile<PromoMeta>(PromosFolder, promo.Id) ?? new PromoMeta { Id = promo.Id };
        meta.ShownDuringSesion = 0;
        _promoMetas[promo.Id] = meta;
        return meta;
    }

    /// <summary>The confirm action of the daily window: through a video when one is available, else at once.</summary>
    public void UseDaily()
    {
        // Sent before the claim is answered, so the 23 hours run from the confirm press.
        _options.Notifications?.Send(LocalNotification.Daily());
        if (_options.Ads is not { } ads || !ads.IsRewardedAvailable(AdsManager.RewardedTypes.Daily))
        {
            _useDaily();
            return;
        }
        ads.ShowRewarded(AdsManager.RewardedTypes.Daily, _useDaily, () => _options.AccountChanged());
    }

    /// <summary>
    /// The account is read when the answer arrives. A wallet is taken over even without success,
    /// while the daily fields change only with it; AccountChanged runs in either case, so listeners
    /// refresh after a refusal too.
    /// </summary>
    public void _useDaily() => _options.ClaimDaily((success, wallet, lastDaily, daysInRow) =>
    {
        if (_options.Account() is { } account)
        {
            if (success)
            {
                account.scriptData.LastDaily = lastDaily;
                account.scriptData.DaysInRow = daysInRow;
            }
            if (wallet is not null)
            {
                account.currencies = wallet;
            }
        }
        _options.AccountChanged();
    });

    /// <summary>Sends the player to the project's page to rate it; the desktop has no in-app review.</summary>
    public void RateUs()
    {
        _options.Analytics?.Invoke("Rate", "", "");
        _options.OpenRatePage();
        // Together the two keys end the rating condition in CheckAvailability, which tests only
        // that they exist, not their values.
        _options.Settings.SetInt(ReviewDoneKey, 1);
        _options.Settings.SetString(RatedVersionKey, _options.Version);
        _options.Settings.Save();
    }

    /// <summary>Shows what the player was given, when the general configuration allows it.</summary>
    public void ShowRewardWindow(IReadOnlyList<Rewardpair> rewards, Engine.Scene.SceneObject? parent)
    {
        if (_options.ShowRewardWindow())
        {
            RewardAnimation.RewardGiven(rewards, parent);
        }
    }

    internal void Log(string message) => _options.Log?.Log(message, LogType.Log);
}

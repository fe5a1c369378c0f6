using System.Globalization;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Serialization;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The advert rules: which forms are allowed where, how many rewarded videos of each kind may be
/// watched today, the waiting time between album adverts, and what follows a watched video. The
/// counts here only decide what is offered; the backend grants the rewards and judges the limits
/// again, so a player who edits the settings file gains nothing.
/// </summary>
public sealed class AdsManager : Module, IRewardedAds
{
    public const string watchKey = "watchDog";
    public const string lastWatchKey = "LastVideoWatched";
    public const string AlbumWatchTimeKey = "AlbumWatchTime";
    public const string NoVideoText = "no ads video yet";

    /// <summary>The kinds of rewarded video.</summary>
    public enum RewardedTypes
    {
        Coins,
        Share,
        Daily,
        Import,
        Boosters,
        AlbumBuy,
        Tips,
    }

    private readonly AdsServiceBase? _currentService;
    private readonly Func<AdsConfig?> _config;
    private readonly SettingsStore _settings;
    private readonly TimeProvider _time;
    private readonly IAppLog? _log;

    public AdsManager(AdsServiceBase? service, Func<AdsConfig?> config, SettingsStore settings, TimeProvider? time = null, IAppLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(settings);
        _currentService = service;
        _config = config;
        _settings = settings;
        _time = time ?? TimeProvider.System;
        _log = log;
        Instance = this;
    }

    /// <summary>The manager of the current run, for the callers that reach it by name.</summary>
    public static AdsManager? Instance { get; private set; }

    /// <summary>The banners' screen space may have changed.</summary>
    public event Action? OnRectChanged;

    /// <summary>A rewarded video has been credited.</summary>
    public event Action? AdsWatched;

    /// <summary>Sent for every credited video with the kind's name.</summary>
    public Action<string>? RewardedWatchedAnalytics { get; set; }

    /// <summary>Whether the account's last-watched day is not today; asked on every change of the account.</summary>
    public Func<bool>? RewardedCanBeReseted { get; set; }

    /// <summary>Whether the service should serve test adverts.</summary>
    public bool Testing { get; set; }

    public RewardedSetups rewardedWatched { get; private set; } = new();

    /// <summary>Day of the year (UTC) of the last rewarded video.</summary>
    public int lastWatched { get; private set; }

    /// <summary>Time of the last AlbumBuy video (UTC).</summary>
    public DateTime lastAlbumWatched { get; private set; } = DateTime.MinValue;

    public AdsServiceBase? Service => _currentService;

    private AdsConfig Config => _config() ?? new AdsConfig();

    private int Today => _time.GetUtcNow().DayOfYear;

    public override void Init()
    {
        if (Initialized)
        {
            return;
        }
        if (_currentService is { } service)
        {
            service.Init(Testing);
            service.onRectChanged += () => OnRectChanged?.Invoke();
        }
        lastWatched = _settings.GetInt(lastWatchKey);
        rewardedWatched = _settings.HasKey(watchKey) && JsonRecords.TryFromJson<RewardedSetups>(_settings.GetString(watchKey), out var stored, out _)
            ? stored
            : new RewardedSetups();
        lastAlbumWatched = long.TryParse(_settings.GetString(AlbumWatchTimeKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : DateTime.MinValue;
        Initialized = true;
    }

    public bool IsRewardedAvailable(string kind) =>
        Enum.TryParse<RewardedTypes>(kind, out var type) && Enum.IsDefined(type) && IsRewardedAvailable(type);

    public bool IsRewardedAvailable(RewardedTypes rewardType)
    {
        if (!Initialized)
        {
            return false;
        }
        if (_currentService?.IsRewardedAvailable() != true)
        {
            _log?.Log(NoVideoText, LogType.Log);
            return false;
        }
        if (lastWatched != Today)
        {
            rewardedWatched = new RewardedSetups();
        }
        var limits = Config.RewardedLimits ?? new RewardedSetups();
        if (rewardedWatched.Total >= limits.Total)
        {
            return false;
        }
        return rewardType == RewardedTypes.Daily
            || (Enum.IsDefined(rewardType) && rewardedWatched.Get(rewardType.ToString()) < limits.Get(rewardType.ToString()));
    }

    /// <summary>
    /// While the kind is available: the album waiting time still to run (negative once over);
    /// otherwise the time until the next midnight UTC, when the daily counts start again.
    /// </summary>
    public TimeSpan TimeForAvailable(RewardedTypes rewardType)
    {
        var now = _time.GetUtcNow().UtcDateTime;
        if (IsRewardedAvailable(rewardType))
        {
            return lastAlbumWatched.AddMinutes(Config.AlbumInMinutes) - now;
        }
        return now.Date.AddDays(1) - now;
    }

    public void ShowRewarded(string kind, Action? success, Action? failure)
    {
        if (Enum.TryParse<RewardedTypes>(kind, out var type) && Enum.IsDefined(type))
        {
            ShowRewarded(type, success, failure);
        }
    }

    /// <summary>Plays a rewarded video; does nothing (neither callback runs) when none is available.</summary>
    public void ShowRewarded(RewardedTypes rewardType, Action? onSuccess, Action? onFailure)
    {
        if (!Initialized || !IsRewardedAvailable(rewardType) || _currentService is not { } service)
        {
            return;
        }
        service.ShowRewardedAd(() => RewardedResponse(rewardType, onSuccess), () => Guarded(onFailure));
    }

    private void RewardedResponse(RewardedTypes rewardType, Action? onSuccess)
    {
        if (!Initialized)
        {
            return;
        }
        RewardedWatchedAnalytics?.Invoke(rewardType.ToString());
        var counts = rewardedWatched;
        counts.Total++;
        switch (rewardType)
        {
            case RewardedTypes.Coins: counts.Coins++; break;
            case RewardedTypes.Share: counts.Share++; break;
            case RewardedTypes.Import: counts.Import++; break;
            case RewardedTypes.Boosters: counts.Boosters++; break;
            case RewardedTypes.AlbumBuy: counts.AlbumBuy++; break;
            case RewardedTypes.Tips: counts.Tips++; break;
            case RewardedTypes.Daily: break;
        }
        if (rewardType == RewardedTypes.AlbumBuy)
        {
            lastAlbumWatched = _time.GetUtcNow().UtcDateTime;
            _settings.SetString(AlbumWatchTimeKey, lastAlbumWatched.Ticks.ToString(CultureInfo.InvariantCulture));
        }
        _settings.SetString(watchKey, JsonRecords.ToJson(counts));
        lastWatched = Today;
        _settings.SetInt(lastWatchKey, lastWatched);
        _settings.Save();
        Guarded(onSuccess);
        AdsWatched?.Invoke();
    }

    /// <summary>On every change of the account details: a new day on the account starts the counts again.</summary>
    public void CheckAndDisable()
    {
        if (RewardedCanBeReseted?.Invoke() == true)
        {
            _settings.DeleteKey(watchKey);
            rewardedWatched = new RewardedSetups();
        }
    }

    /// <summary>The forms allowed at <paramref name="location"/>; null without a configured list of rules.</summary>
    public Dictionary<string, List<string>>? CheckAds(string location)
    {
        if (!Initialized)
        {
            return [];
        }
        if (_config()?.types is not { } rules)
        {
            return null;
        }
        var result = AdsTypes.TypeList.ToDictionary(t => t, _ => new List<string>());
        foreach (var rule in rules)
        {
            if (rule.Type == AdsTypes.Banner)
            {
                result[AdsTypes.Banner].AddRange(AdsPositions.PositionList.Where(p => CheckForPlace(rule, location, p)));
            }
            else if (result.TryGetValue(rule.Type, out var list) && CheckForPlace(rule, location, AdsPositions.None))
            {
                list.Add(AdsPositions.None);
            }
        }
        return result;
    }

    public bool CheckForPlace(AdTypeConfig rule, string location, string position)
    {
        ArgumentNullException.ThrowIfNull(rule);
        if (!Initialized || rule.Location is not { Length: > 0 } places || !places.Contains(location))
        {
            return false;
        }
        return rule.Type != AdsTypes.Banner || (rule.Position is { Length: > 0 } positions && positions.Contains(position));
    }

    public void UpdateBanner(Dictionary<string, List<string>>? checkResults)
    {
        if (checkResults is null || !Initialized || _currentService is not { } service)
        {
            return;
        }
        var banners = checkResults.GetValueOrDefault(AdsTypes.Banner);
        foreach (var position in AdsPositions.PositionList)
        {
            if (banners is { Count: > 0 } && banners.Contains(position))
            {
                service.ShowBanner(position);
            }
            else
            {
                service.HideBanner(position);
            }
        }
        OnRectChanged?.Invoke();
    }

    /// <summary>Shows an interstitial when the location allows one; there is no counter beyond the configuration.</summary>
    public void ShowInterstitial(Dictionary<string, List<string>>? checkResults)
    {
        if (checkResults is not null && Initialized && checkResults.GetValueOrDefault(AdsTypes.Interstitial) is { Count: > 0 })
        {
            _currentService?.ShowInterstetial();
        }
    }

    /// <summary>Pixels covered by the banner at each position.</summary>
    public IReadOnlyDictionary<string, float> GetOffsets() =>
        !Initialized ? new Dictionary<string, float>() : _currentService?.GetBannerOffset() ?? new Dictionary<string, float>();

    public void FetchRewarded() => _currentService?.FetchRewardedAd();

    private void Guarded(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log?.Log(e.Message, LogType.Error);
        }
    }
}

/*
 * Checks how AdsManager limits rewarded videos and decides which banners and interstitials a place
 * in the game gets. Start builds and initialises a manager over a fake ad service, a clock moved
 * by hand and settings in a temporary folder, so a day or a restart can be played through at once.
 * Tests put their limits or rules into _config before they call Start. The fake service's Loaded
 * and Rewards flags steer the outcome of a video, and its Calls list shows what was asked of it.
 */
using Vostrel.Engine.Settings;
using Vostrel.Engine.Time;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Engagement;
using static Vostrel.Stitch.Engagement.AdsManager;

namespace Vostrel.Stitch.Tests.Engagement;

public sealed class AdsManagerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-ads-").FullName;
    /// <summary>
    /// Starts at noon UTC, which puts midnight exactly 720 minutes away; the waiting-time test
    /// counts on that.
    /// </summary>
    private readonly ManualTimeProvider _time = new(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));
    private readonly FakeAdsService _service = new();
    private AdsConfig _config = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Passing the settings in lets a test start a second manager over the same folder, as a
    /// restart would.
    /// </summary>
    private AdsManager Start(SettingsStore? settings = null)
    {
        var manager = new AdsManager(_service, () => _config, settings ?? new SettingsStore(_folder), _time);
        manager.Init();
        return manager;
    }

    /// <summary>
    /// Kinds left out get a limit of 0, while Boosters gets 2 in every test.
    /// </summary>
    private static RewardedSetups Limits(int total, int coins = 0, int albums = 0) => new() { Total = total, Coins = coins, AlbumBuy = albums, Boosters = 2 };

    /// <summary>
    /// A total of 0 closes every kind listed. Daily has no limit of its own, so it stays open with
    /// a Coins limit of 0 and closes only with the total. With total 2 and Coins 5, two watched
    /// coin videos still close Coins, because the total runs out first.
    /// </summary>
    public static TheoryData<int, int, RewardedTypes, int, bool> Availability => new()
    {
        // limit Total, limit Coins, kind, videos of that kind already watched, available
        { 0, 5, RewardedTypes.Coins, 0, false },
        { 0, 5, RewardedTypes.Daily, 0, false },
        { 3, 0, RewardedTypes.Daily, 0, true },
        { 3, 0, RewardedTypes.Coins, 0, false },
        { 3, 2, RewardedTypes.Coins, 1, true },
        { 3, 2, RewardedTypes.Coins, 2, false },
        { 2, 5, RewardedTypes.Coins, 2, false },
        { 2, 5, RewardedTypes.Daily, 2, false },
    };

    [Theory]
    [MemberData(nameof(Availability))]
    public void A_kind_is_offered_below_its_own_and_the_total_limit(int total, int coins, RewardedTypes kind, int watched, bool available)
    {
        _config = new AdsConfig { RewardedLimits = Limits(total, coins) };
        var ads = Start();
        for (var i = 0; i < watched; i++)
        {
            ads.ShowRewarded(kind, null, null);
        }

        Assert.Equal(available, ads.IsRewardedAvailable(kind));
    }

    [Fact]
    public void Nothing_is_offered_without_a_loaded_video_or_for_an_unknown_kind()
    {
        _config = new AdsConfig { RewardedLimits = Limits(5, 5) };
        var ads = Start();

        // A video is loaded and both limits are open, so the unknown name alone causes the
        // refusal.
        Assert.False(ads.IsRewardedAvailable("Gems"));
        _service.Loaded = false;
        Assert.False(ads.IsRewardedAvailable(RewardedTypes.Coins));
    }

    [Fact]
    public void Counts_survive_a_restart_on_the_same_day_and_start_again_the_next()
    {
        _config = new AdsConfig { RewardedLimits = Limits(5, 1) };
        var settings = new SettingsStore(_folder);
        Start(settings).ShowRewarded(RewardedTypes.Coins, null, null);

        // A new store over the same folder has to read the count from disk, so this shows that it
        // was saved and not merely kept in memory.
        var again = Start(new SettingsStore(_folder));
        Assert.False(again.IsRewardedAvailable(RewardedTypes.Coins));
        // The same manager goes on across midnight, so the day change is noticed without another
        // Init.
        _time.Advance(TimeSpan.FromDays(1));
        Assert.True(again.IsRewardedAvailable(RewardedTypes.Coins));
    }

    [Fact]
    public void An_album_video_starts_the_waiting_time_and_a_spent_day_waits_for_midnight()
    {
        _config = new AdsConfig { RewardedLimits = Limits(5, 0, 2) };
        var ads = Start();
        ads.ShowRewarded(RewardedTypes.AlbumBuy, null, null);

        Assert.Equal(TimeSpan.FromMinutes(60), ads.TimeForAvailable(RewardedTypes.AlbumBuy));
        _time.Advance(TimeSpan.FromMinutes(61));
        // 60 - 61 leaves minus one minute: the time goes negative once the wait is over and is not
        // held at zero.
        Assert.True(ads.TimeForAvailable(RewardedTypes.AlbumBuy) < TimeSpan.Zero);
        ads.ShowRewarded(RewardedTypes.AlbumBuy, null, null);
        // This is the second of two album videos, so the wait now runs to midnight. It is 13:01,
        // and 1440 - (61 + 720) leaves 659 minutes.
        Assert.Equal(TimeSpan.FromHours(24) - TimeSpan.FromMinutes(61 + 720), ads.TimeForAvailable(RewardedTypes.AlbumBuy));
    }

    [Fact]
    public void A_video_closed_early_runs_only_the_failure_and_counts_nothing()
    {
        _config = new AdsConfig { RewardedLimits = Limits(1, 1) };
        var ads = Start();
        var watched = 0;
        ads.AdsWatched += () => watched++;
        var results = new List<string>();
        _service.Rewards = false;

        ads.ShowRewarded(RewardedTypes.Coins, () => results.Add("success"), () => results.Add("failure"));

        Assert.Equal(["failure"], results);
        Assert.Equal(0, watched);
        // With a limit of one, the kind could not still be open if the unfinished video had been
        // counted.
        Assert.True(ads.IsRewardedAvailable(RewardedTypes.Coins));
    }

    [Fact]
    public void A_throwing_success_callback_is_logged_and_the_video_still_counts()
    {
        _config = new AdsConfig { RewardedLimits = Limits(2, 2) };
        var log = new Vostrel.Testing.RecordingLog();
        // Built by hand because Start does not pass a log on.
        var ads = new AdsManager(_service, () => _config, new SettingsStore(_folder), _time, log);
        ads.Init();
        var watched = 0;
        ads.AdsWatched += () => watched++;

        ads.ShowRewarded(RewardedTypes.Coins, () => throw new InvalidOperationException("boom"), null);

        // The exception from the callback must stop neither the event nor the count; it only
        // reaches the log.
        Assert.Equal(1, watched);
        Assert.Equal(1, ads.rewardedWatched.Coins);
        Assert.True(log.Has("boom"));
    }

    /// <summary>
    /// Columns are the location, its banner positions and its interstitial positions. The
    /// interstitial rule names no position, which comes out as "None", and a location without a
    /// rule gets empty lists instead of missing keys.
    /// </summary>
    public static TheoryData<string, string[], string[]> Places => new()
    {
        { AdsLocations.Lobby, ["Bottom"], ["None"] },
        { AdsLocations.GameField, [], [] },
        { AdsLocations.PatternEnd, ["Bottom", "Top"], ["None"] },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_location_gets_the_forms_its_rules_allow(string location, string[] banners, string[] interstitials)
    {
        _config = new AdsConfig
        {
            types =
            [
                new AdTypeConfig { Type = AdsTypes.Banner, Location = [AdsLocations.Lobby], Position = [AdsPositions.Bottom] },
                new AdTypeConfig { Type = AdsTypes.Banner, Location = [AdsLocations.PatternEnd], Position = [AdsPositions.Top, AdsPositions.Bottom] },
                new AdTypeConfig { Type = AdsTypes.Interstitial, Location = [AdsLocations.Lobby, AdsLocations.PatternEnd] },
                new AdTypeConfig { Type = "Sticker", Location = [AdsLocations.Lobby] },
            ],
        };
        var ads = Start();

        var result = ads.CheckAds(location)!;
        ads.UpdateBanner(result);
        ads.ShowInterstitial(result);

        Assert.Equal(banners, result[AdsTypes.Banner]);
        Assert.Equal(interstitials, result[AdsTypes.Interstitial]);
        // Each known position gets a call, show or hide, in PositionList's order, so a banner left
        // from an earlier place is taken down. A single interstitial call follows if one was
        // allowed.
        Assert.Equal(
            AdsPositions.PositionList.Select(p => (banners.Contains(p) ? "show " : "hide ") + p).Concat(interstitials.Length > 0 ? ["interstitial"] : []),
            _service.Calls);
    }

    [Fact]
    public void Without_rules_nothing_is_decided()
    {
        var ads = Start();

        Assert.Null(ads.CheckAds(AdsLocations.Lobby));
        // Without Init the answer is an empty result, while an initialised manager with no rules
        // answers null, so callers have to handle both.
        Assert.Empty(new AdsManager(_service, () => _config, new SettingsStore(_folder), _time).CheckAds(AdsLocations.Lobby)!);
    }
}

using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.Tests.Backend;
using static Vostrel.Stitch.Engagement.AdsManager;

namespace Vostrel.Stitch.Tests.Engagement;

/// <summary>
/// Coin videos credited through the real backend, whose content allows 5 coin videos a day; the
/// game's own copy of the limits is set higher here, so the backend's refusal is what is tested.
/// </summary>
public sealed class RewardedGrantTests() : ServiceTestBase("rewarded-")
{
    private async Task<GameSide> StartGame()
    {
        var game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await game.StartAsync();
        return game;
    }

    // Made on the test's thread after its last await, since the settings store stays on its thread.
    private (AdsManager Ads, FakeAdsService Service, AdsRewards Rewards) Adverts(GameSide game)
    {
        var config = new AdsConfig { RewardedLimits = new RewardedSetups { Coins = 10, Total = 10 } };
        var service = new FakeAdsService();
        var ads = new AdsManager(service, () => config, new SettingsStore(Path.Combine(_folder, "game")), game.Time);
        ads.Init();
        return (ads, service, new AdsRewards(game.Users.Account, () => config));
    }

    // The settings store belongs to the thread that opened it, so after the start the test waits
    // on its own thread, running the game's frames, rather than awaiting.
    private static void Pump(GameSide game, Func<bool> until, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < limit, "timed out waiting for " + what);
            game.Loop.Frame();
            Thread.Sleep(2);
        }
        // Then the answer, which loopback brings well within this.
        var settle = DateTime.UtcNow.AddMilliseconds(400);
        while (DateTime.UtcNow < settle)
        {
            game.Loop.Frame();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public async Task A_coin_video_watched_to_the_end_grants_once_until_the_backend_says_the_day_is_used()
    {
        await using var game = await StartGame();
        var (ads, _, rewards) = Adverts(game);
        var granted = new List<int>();

        for (var i = 0; i < 6; i++)
        {
            ads.ShowRewarded(RewardedTypes.Coins, () => rewards.Coins(granted.Add), null);
            var sent = i + 1;
            Pump(game, () => game.Http.Requests.Count(r => r.Body.Contains("AdsWatched", StringComparison.Ordinal)) == sent, "grant " + sent);
        }

        Assert.Equal([60, 60, 60, 60, 60], granted);
        Assert.Equal(100 + (5 * 60), game.Users.myInfo.currencies!.Coins);
        Assert.Equal(6, ads.rewardedWatched.Coins);
    }

    [Fact]
    public async Task A_video_closed_early_asks_the_backend_for_nothing()
    {
        await using var game = await StartGame();
        var (ads, service, rewards) = Adverts(game);
        service.Rewards = false;
        var failed = 0;

        ads.ShowRewarded(RewardedTypes.Coins, () => rewards.Coins(), () => failed++);
        Pump(game, () => failed == 1, "failure");

        Assert.Equal(1, failed);
        Assert.DoesNotContain(game.Http.Requests, r => r.Body.Contains("AdsWatched", StringComparison.Ordinal));
        Assert.Equal(100, game.Users.myInfo.currencies!.Coins);
    }

    [Fact]
    public async Task The_lobby_coin_button_credits_its_coins_through_the_backend_and_shows_them()
    {
        await using var game = await StartGame();
        var (ads, _, rewards) = Adverts(game);
        var host = new Vostrel.Engine.Hosting.HeadlessHost(1080, 1920);
        var bar = host.Root.AddChild("TopBar");
        bar.Rect.Stretch();
        var shown = new List<(string, int)>();
        var button = CoinAdvertButton.Build(bar, 380, b =>
        {
            b.Ads = ads;
            b.Rewards = rewards;
            b.ShowReward = (currency, amount, _) => shown.Add((currency, amount));
        });
        host.Step();
        Assert.True(button.OfferOn);
        Assert.Equal("+60", host.TextOf("TopBar/CoinsAdvert/Offer/Button/Amount"));

        host.Click("TopBar/CoinsAdvert/Offer/Button");
        Pump(game, () => shown.Count == 1, "the grant");

        Assert.Equal([("Coins", 60)], shown);
        Assert.Equal(160, game.Users.myInfo.currencies!.Coins);
        Assert.Contains(game.Http.Requests, r => r.Body.Contains("AdsWatched", StringComparison.Ordinal));
    }
}

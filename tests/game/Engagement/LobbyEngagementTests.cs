using Vostrel.Stitch.Engagement;

namespace Vostrel.Stitch.Tests.Engagement;

/// <summary>The whole game, headless, from a fresh data folder: what the lobby offers on the first day.</summary>
public sealed class LobbyEngagementTests
{
    [Fact]
    public async Task The_lobby_offers_the_daily_reward_in_its_promotion_button_and_a_coin_video_that_pays_sixty_coins()
    {
        await using var run = HeadlessGame.StartToLobby();
        var root = run.Host.Stage.Root;
        var promos = root.GetComponentsInChildren<PromoButtonsView>().Single();
        var coinVideo = root.GetComponentsInChildren<AdsButton>().Single(b => b.SceneObject.Name == CoinAdvertButton.Name);
        run.Until(() => promos.Current is not null, "the promotion button");
        run.Until(() => coinVideo.OfferOn, "the coin video");

        Assert.Equal("daily", promos.Current!.Id);
        var account = run.Game.Services!.Account;
        var coins = account.myInfo.currencies!.Coins;
        coinVideo.button!.Click();
        run.Host.StepSeconds(HouseAdsService.VideoSeconds + 1);
        run.Until(() => account.myInfo.currencies!.Coins == coins + 60, "the coins");
    }
}

using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Tests.Engagement;

/// <summary>The whole game, headless, from a fresh data folder: what the lobby offers on the first day.</summary>
public sealed class LobbyEngagementTests
{
    [Fact]
    public async Task The_lobby_offers_the_daily_reward_in_its_promotion_button_and_a_coin_video_that_pays_sixty_coins()
    {
        using var data = new TempFolder("vostrel-lobby-offers-");
        var host = new HeadlessHost(600, 960);
        await using var game = new GameStart(new GameStartOptions { DataFolder = data.Path });
        try
        {
            game.Begin();
            game.Build(host.Stage);
            Wait.Until(() => game.LobbyShown, () => host.Step(), "the lobby", 60, () => game.Log.GetUploadText());
            var promos = host.Stage.Root.GetComponentsInChildren<PromoButtonsView>().Single();
            var coinVideo = host.Stage.Root.GetComponentsInChildren<AdsButton>().Single(b => b.SceneObject.Name == CoinAdvertButton.Name);
            Wait.Until(() => promos.Current is not null, () => host.Step(), "the promotion button", 30, () => game.Log.GetUploadText());
            Wait.Until(() => coinVideo.OfferOn, () => host.Step(), "the coin video", 30, () => game.Log.GetUploadText());

            Assert.Equal("daily", promos.Current!.Id);
            var coins = game.Services!.Account.myInfo.currencies!.Coins;
            coinVideo.button!.Click();
            host.StepSeconds(HouseAdsService.VideoSeconds + 1);
            Wait.Until(() => game.Services.Account.myInfo.currencies!.Coins == coins + 60, () => host.Step(), "the coins", 30, () => game.Log.GetUploadText());
            Assert.Contains("Lobby", promos.SceneObject.Parent!.Name, StringComparison.Ordinal);
        }
        finally
        {
            game.Close();
        }
    }
}

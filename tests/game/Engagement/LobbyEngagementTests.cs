/*
 * Runs the complete game without a display and checks how its engagement parts meet in the lobby:
 * promotion button, coin video, invite link and banners. Each test starts a run to the lobby,
 * takes services and views from it, and acts through buttons or service calls. Results that arrive
 * later are awaited with Until, which is given a description of what is expected, while changes of
 * layout are read after a host step.
 */
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Engagement;

/// <summary>The whole game, headless, from a fresh data folder: what the lobby offers on the first day.</summary>
public sealed class LobbyEngagementTests
{
    [Fact]
    public async Task The_lobby_offers_the_daily_reward_in_its_promotion_button_and_a_coin_video_that_pays_sixty_coins()
    {
        // A wide window, where the bar's controls sit in a centred column.
        await using var run = HeadlessGame.StartToLobby(1920, 1080);
        var root = run.Host.Stage.Root;
        var promos = root.GetComponentsInChildren<PromoButtonsView>().Single();
        var coinVideo = root.GetComponentsInChildren<AdsButton>().Single(b => b.SceneObject.Name == CoinAdvertButton.Name);
        // Both offers turn up some time after the lobby does, so the test waits for each before
        // reading it.
        run.Until(() => promos.Current is not null, "the promotion button");
        run.Until(() => coinVideo.OfferOn, "the coin video");

        Assert.Equal("daily", promos.Current!.Id);
        // Beside the coins, wherever the bar puts them.
        var coinsBox = root.FindDeep("Coins")!.Rect.WorldRect;
        var videoBox = coinVideo.SceneObject.Rect.WorldRect;
        // The gap runs from the video button's right edge to the left edge of the coins, so a
        // range of 0 to 40 demands that the button stands to the left, close by and without
        // overlap.
        Assert.InRange(coinsBox.XMin - videoBox.XMax, 0, 40);
        var account = run.Game.Services!.Account;
        // The balance is read before the click, so the check for 60 more does not depend on what a
        // new account starts with.
        var coins = account.myInfo.currencies!.Coins;
        coinVideo.button!.Click();
        // One second more than the video's length carries it past its end; the coins may still
        // come later, hence the wait that follows.
        run.Host.StepSeconds(HouseAdsService.VideoSeconds + 1);
        run.Until(() => account.myInfo.currencies!.Coins == coins + 60, "the coins");
    }

    [Fact]
    public async Task Invite_in_the_settings_copies_the_players_link_on_the_backend()
    {
        await using var run = HeadlessGame.StartToLobby();
        var services = run.Game.Services!;
        // This run's settings window, without waiting for the first start's windows in front of it.
        var window = SettingsLayout.BuildWindow(services.Root.Find<SettingsServices>()!);
        window.SetParent(services.PopUps.SceneObject);
        var settings = window.GetComponent<SettingsView>()!;

        settings.Invite();
        // The link is not there as soon as Invite returns, so the clipboard is polled until it
        // holds some text.
        run.Until(() => run.Host.Stage.Clipboard.GetText().Length > 0, "the link on the clipboard");

        var link = run.Host.Stage.Clipboard.GetText();
        Assert.True(GameLink.TryParse(link, services.Connection.Address, out var parsed, out var reason), reason);
        // The copied link must parse against the address this run is connected to and carry this
        // account's user id, so whoever opens it is tied to the right inviter.
        Assert.Equal((GameLink.InviteType, services.Account.myInfo.userId), (parsed.Type, parsed.Id));
        Assert.Contains(link, services.PopUps.infoText!.Content, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_banner_moves_the_lobby_clear_of_it_and_opens_its_album()
    {
        await using var run = HeadlessGame.StartToLobby();
        var services = run.Game.Services!;
        var menu = services.Root.Find<MenuController>()!;
        // The banner's click opens album 13, which works only once the catalogue knows that album,
        // and the service is used directly below, so both must be ready first.
        run.Until(() => menu.GetAlbum(13) is not null && services.Ads.Initialized, "the catalogue and the adverts");
        var opened = new List<int>();
        menu.OnOpenAlbum += album => opened.Add(album.Id);
        var lobby = run.Host.Stage.Root.GetComponentsInChildren<LobbyTabView>().Single().SceneObject;
        var bar = lobby.FindChild("BottomBar")!;

        services.Ads.Service!.ShowBanner(AdsPositions.Bottom);
        run.Host.Step();
        var banner = run.Host.Get("Ads/BannerBottom");

        // World rectangles are compared after a step, when the lobby has made room for the banner.
        Assert.False(bar.Rect.WorldRect.Overlaps(banner.Rect.WorldRect));
        banner.GetComponent<Engine.UI.Button>()!.Click();
        Assert.Equal([13], opened);
        services.Ads.Service.HideBanner(AdsPositions.Bottom);
        run.Host.Step();
        // With the banner gone the bar must return to the bottom edge at 0, give or take half a
        // unit, and not keep the gap.
        Assert.Equal(0, bar.Rect.WorldRect.YMin, 0.5f);

        // The stitching screen, built with the first game, keeps clear of a banner too.
        services.Ads.Service.ShowBanner(AdsPositions.Top);
        // The top banner is already up when this screen is built, so the screen has to take
        // account of a banner shown earlier and not only of later changes.
        menu.OpenGame(1001);
        run.Until(() => run.Host.Stage.Root.FindDeep("GamePlay") is { ActiveInHierarchy: true }, "the stitching screen");
        run.Host.Step();
        var screen = run.Host.Stage.Root.FindDeep("GamePlay")!;
        Assert.False(screen.Rect.WorldRect.Overlaps(run.Host.Get("Ads/BannerTop").Rect.WorldRect));
    }
}

/*
 * Drives the game's own advert service on a headless stage and checks when videos reward, when
 * interstitials may be closed, how much room banners take and what an advert's buttons open. The
 * constructor builds a service with one fixed creative for the timing tests; the test of covers
 * and opening builds its own host, since it needs other callbacks. Time moves only through the
 * host's steps, so the waits are simulated seconds. One further test reads the shipped
 * configuration and catalogue from the output folder instead.
 */
using System.Text.Json.Nodes;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Content;
using Vostrel.Stitch.Engagement;

namespace Vostrel.Stitch.Tests.Engagement;

public sealed class HouseAdsServiceTests
{
    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly HouseAdsService _ads;
    private readonly List<string> _results = [];

    public HouseAdsServiceTests()
    {
        var layer = _host.Root.AddChild("Ads");
        layer.Rect.Stretch();
        _ads = new HouseAdsService(layer, _host.Stage.Tasks, () => [new HouseAdCreative { Title = "Old Masters", Text = "On sale", Offer = "350 coins" }]);
        _ads.Init(false);
    }

    /// <summary>
    /// Both callbacks write to one list, so an assertion on the whole list also proves that the
    /// other callback did not run.
    /// </summary>
    private void Play() => _ads.ShowRewardedAd(() => _results.Add("success"), () => _results.Add("failure"));

    [Fact]
    public void A_video_watched_for_fifteen_seconds_rewards_once()
    {
        Play();
        Assert.False(_ads.IsRewardedAvailable());
        Assert.Equal("Old Masters", _host.Get("Ads/RewardedVideo/Panel/Title").GetComponent<Text>()!.Content);

        // At 14.5 of 15 seconds half a second is left and the countdown reads 1, so it rounds up
        // and does not show 0 before the reward.
        _host.StepSeconds(14.5f);
        Assert.Empty(_results);
        Assert.Equal("1", _host.Get("Ads/RewardedVideo/Panel/Countdown").GetComponent<Text>()!.Content);
        _host.StepSeconds(1f);

        Assert.Equal(["success"], _results);
        Assert.Null(_host.Find("Ads/RewardedVideo"));
        Assert.True(_ads.IsRewardedAvailable());
    }

    [Fact]
    public void A_video_closed_early_is_not_rewarded()
    {
        Play();
        _host.StepSeconds(5);
        _host.Get("Ads/RewardedVideo/Panel/Close").GetComponent<Button>()!.Click();
        // Twenty more seconds carry the clock past the full length of the video; a countdown still
        // running after the close would add a success to the list.
        _host.StepSeconds(20);

        Assert.Equal(["failure"], _results);
    }

    [Fact]
    public void The_first_interstitial_only_loads_and_the_next_closes_after_three_seconds()
    {
        _ads.ShowInterstetial();
        Assert.Null(_ads.Interstitial);

        _ads.ShowInterstetial();
        var close = _host.Get("Ads/Interstitial/Panel/Close");
        // 2.9 seconds is just short of the three and the next 0.2 makes 3.1, so the two checks
        // enclose the moment the close button appears.
        _host.StepSeconds(2.9f);
        Assert.False(close.ActiveSelf);
        _host.StepSeconds(0.2f);
        Assert.True(close.ActiveSelf);
        close.GetComponent<Button>()!.Click();
        Assert.Null(_ads.Interstitial);
    }

    [Fact]
    public void A_shown_banner_covers_its_height_and_a_hidden_one_nothing()
    {
        _ads.ShowBanner(AdsPositions.Bottom);
        _host.Step();

        Assert.Equal(HouseAdsService.BannerHeight + 4, _ads.GetBannerOffset()[AdsPositions.Bottom]);
        Assert.Equal(0, _ads.GetBannerOffset()[AdsPositions.Top]);
        _ads.HideBanner(AdsPositions.Bottom);
        Assert.Equal(0, _ads.GetBannerOffset()[AdsPositions.Bottom]);
    }

    /// <summary>
    /// The expected offers are the texts for the shipped catalogue, so changing an album's name or
    /// price there, or its advert's album, means changing these rows.
    /// </summary>
    [Theory]
    [InlineData("old_masters", "Old Masters", "350 coins")]
    [InlineData("spring_garden", "Spring Garden", HouseAdsCatalogue.FreeWithAdvertsText)]
    [InlineData("japanese_woodblocks", "Japanese Woodblocks", "400 coins")]
    public void The_shipped_adverts_are_albums_of_the_catalogue_with_their_price_now(string id, string title, string offer)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var set = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "config", "HouseAds.json")))!.AsObject();
        var albums = SeedCatalogue.Load(content).Structure.albums;

        var ad = HouseAdsCatalogue.Parse(set, null).Single(a => a.Id == id);
        var album = albums.Single(a => a.Id == ad.albumId);

        Assert.Equal(title, album.Name);
        // The offer is worked out for a moment in time, here the real clock, so a price that
        // depends on the date is judged on the day the test runs.
        Assert.Equal(offer, HouseAdsCatalogue.Offer(album, TimeProvider.System));
    }

    [Fact]
    public void An_advert_shows_its_albums_cover_and_offer_and_its_buttons_open_that_album()
    {
        var cover = new PatternPicture(4, 4);
        cover.SetPicture(new Picture(8, 6));
        var opened = new List<int>();
        var host = new HeadlessHost(1080, 1920);
        var layer = host.Root.AddChild("Ads");
        layer.Rect.Stretch();
        var ads = new HouseAdsService(layer, host.Stage.Tasks, () => [new HouseAdCreative { albumId = 13, Title = "Old Masters", Offer = "350 coins" }])
        {
            Covers = id => id == 13 ? cover : null,
            Open = creative => opened.Add(creative.albumId),
        };
        ads.Init(false);

        // The first call only loads the interstitial, so it takes the second to put one on the
        // stage.
        ads.ShowInterstetial();
        ads.ShowInterstetial();
        host.Step();
        var image = host.Get("Ads/Interstitial/Panel/Creative/Picture").GetComponent<Image>()!;
        // A width of 8 comes from the 8 by 6 picture given to the cover, not from the pattern's
        // own 4 by 4.
        Assert.Equal(8, image.Texture!.Width);
        Assert.Equal("350 coins", host.TextOf("Ads/Interstitial/Panel/Offer"));
        host.Get("Ads/Interstitial/Panel/Open").GetComponent<Button>()!.Click();
        Assert.Null(ads.Interstitial);

        ads.ShowBanner(AdsPositions.Bottom);
        host.Step();
        host.Click("Ads/BannerBottom");

        // One entry comes from the interstitial's button and one from the banner, so both routes
        // must pass on the creative's album.
        Assert.Equal([13, 13], opened);
    }
}

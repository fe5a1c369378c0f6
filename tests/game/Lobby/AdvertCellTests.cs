/*
 * Follows adverts from the rule that places them to the click that opens or unlocks an album.
 * NativeAdSlots.Cells mixes adverts into a list of album indexes, HouseNativeAds supplies the
 * period and the next creative, and CategoryView builds its cells from both. The lobby tests step
 * frames between an action and its check, because the lists build and refresh over frames.
 */
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Tests.Lobby;

/// <summary>The house adverts of the album lists: advert cells among the albums and the album cards' advert button.</summary>
public sealed class AdvertCellTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-advert-cells-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// The period counts the advert itself: with 4, three albums are followed by one advert, which
    /// may also end the list. Two albums never reach the fourth cell. A period of 1 would leave no
    /// room for albums, so like 0 it gives no adverts.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "0 1 2 ad")]
    [InlineData(4, 4, "0 1 2 ad 3")]
    [InlineData(2, 4, "0 1")]
    [InlineData(5, 3, "0 1 ad 2 3 ad 4")]
    [InlineData(3, 0, "0 1 2")]
    [InlineData(3, 1, "0 1 2")]
    [InlineData(0, 4, "")]
    public void Every_album_keeps_its_cell_and_every_period_th_cell_is_an_advert(int albums, int period, string expected)
    {
        var cells = NativeAdSlots.Cells(albums, period).Select(c => c == NativeAdSlots.Advert ? "ad" : c.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, string.Join(' ', cells));
    }

    [Fact]
    public void The_house_adverts_take_turns_and_without_one_to_show_the_lists_get_no_advert_cells()
    {
        var creatives = new List<HouseAdCreative> { new() { albumId = 1 }, new() { albumId = 2 } };
        var ads = new HouseNativeAds(() => creatives, () => new AdsConfig { NativeAdsIndex = 4 });
        Assert.Equal(4, ads.NativeAdsIndex);
        // After the last creative the turn goes back to the first.
        Assert.Equal([1, 2, 1], new[] { ads.Next()!, ads.Next()!, ads.Next()! }.Select(c => c.albumId));

        // The service asks for the list anew each time, so emptying it works at once. The period
        // then reads 0 although the settings still say 4, which keeps empty advert cells out of
        // the lists.
        creatives.Clear();
        Assert.Equal(0, ads.NativeAdsIndex);
        Assert.Null(ads.Next());
    }

    [Fact]
    public void An_advert_cell_among_the_albums_shows_the_advertised_album_and_opens_it()
    {
        // The advertised album is given 2 where the other four get 1, and the page checked below
        // shows only those four. The click must therefore open an album that isn't in the visible
        // list.
        var advertised = LobbyFixture.Album(9, 6, price: 400, name: "Old Masters");
        var albums = Enumerable.Range(1, 4).Select(i => (LobbyFixture.Album(i, 2), 1)).Append((advertised, 2)).ToArray();
        var (structure, patterns) = LobbyFixture.Catalogue(albums);
        var ads = new LobbyFixture.FakeNativeAds(4, new HouseAdCreative { albumId = 9, Title = "Old Masters", Text = "Famous paintings", Offer = "400 coins" });
        using var lobby = new LobbyFixture(structure, patterns, configure: s => s.NativeAds = ads);
        lobby.Host.Step(3);

        var page = lobby.Lobby.SceneObject.GetComponentsInChildren<CategoryView>().First(v => v.IsActiveAndEnabled && v._albums is not null);
        Assert.Equal([0, 1, 2, NativeAdSlots.Advert, 3], page.AlbumCells);
        var shown = page.categoryListView!.ElementsShown;
        // The advert at position 3 pushes the fourth album to position 4, so a position on screen
        // is not an album index; AlbumCells translates between them.
        Assert.Equal([1, 2, 3, 4], new[] { 0, 1, 2, 4 }.Select(i => shown[i].GetComponent<AlbumView>()!._currentAlbum!.Id));
        var cell = shown[3].GetComponent<NativeAdsView>()!;
        Assert.Equal("Old Masters", cell._title!.Content);
        Assert.Equal("Famous paintings", cell._description!.Content);
        Assert.Equal("400 coins", cell._callToAction!.Content);

        lobby.Host.Click(cell.SceneObject);
        lobby.Host.Step(2);
        Assert.Same(advertised, lobby.Lobby._currentAlbum);

        // Back in the list, the cells come again from the pools they went back to, each of its own kind.
        lobby.Lobby.PatternList!.OnExit();
        lobby.Host.Step(3);
        // Advert and album cells are different views. A pool that mixed them up would put an album
        // card where the advert belongs.
        Assert.NotNull(shown[3].GetComponent<NativeAdsView>());
        Assert.All(new[] { 0, 1, 2, 4 }, i => Assert.NotNull(shown[i].GetComponent<AlbumView>()));
    }

    [Fact]
    public void Adverts_that_arrive_after_the_list_add_their_cells_and_adverts_that_run_out_take_them_away()
    {
        var albums = Enumerable.Range(1, 3).Select(i => (LobbyFixture.Album(i, 2), 1)).ToArray();
        var (structure, patterns) = LobbyFixture.Catalogue(albums);
        var ads = new LobbyFixture.FakeNativeAds(0, new HouseAdCreative { albumId = 1, Title = "Album 1" });
        using var lobby = new LobbyFixture(structure, patterns, configure: s => s.NativeAds = ads);
        var page = lobby.Lobby.SceneObject.GetComponentsInChildren<CategoryView>().First(v => v.IsActiveAndEnabled && v._albums is not null);
        Assert.Equal([0, 1, 2], page.AlbumCells);

        ads.NativeAdsIndex = 4;
        // Nothing tells the page about the new period; it has to notice by itself, and 1.2 seconds
        // of frames are enough for that.
        lobby.Host.StepSeconds(1.2f);
        Assert.Equal([0, 1, 2, NativeAdSlots.Advert], page.AlbumCells);
        Assert.NotNull(page.categoryListView!.ElementsShown[3].GetComponent<NativeAdsView>());

        ads.NativeAdsIndex = 0;
        lobby.Host.StepSeconds(1.2f);
        Assert.Equal([0, 1, 2], page.AlbumCells);
    }

    [Fact]
    public void The_advert_button_of_a_locked_album_card_plays_an_album_advert_and_counts_it_without_opening_the_album()
    {
        var album = LobbyFixture.Album(1, 5, price: 300, name: "Farm");
        album.AdsAvailable = true;
        album.AdsAmount = 3;
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1));
        var layer = new Engine.Scene.SceneObject("Adverts");
        HouseAdsService? service = null;
        AdsManager? ads = null;
        // The advert service needs the stage's tasks and the layer its root, and both can be
        // reached only once the lobby's scene object exists, so they are built in this callback
        // and kept in outer variables for the checks.
        using var lobby = new LobbyFixture(structure, patterns, configure: s =>
        {
            var stage = s.SceneObject.Stage!;
            layer.SetParent(stage.Root);
            service = new HouseAdsService(layer, stage.Tasks, () => []);
            // Both limits are 5, well above the single advert played here, so they can't block it.
            ads = new AdsManager(service, () => new AdsConfig { RewardedLimits = new RewardedSetups { Total = 5, AlbumBuy = 5 } }, new SettingsStore(_folder));
            ads.Init();
            s.Ads = ads;
        });
        lobby.Host.Step(3);
        var card = lobby.Host.Root.GetComponentsInChildren<AlbumView>().Single(c => c.IsActiveAndEnabled);
        Assert.Equal("3 adverts unlock", card._adsCaption!.Content);
        Assert.Equal("0/3", card._adsText!.Content);
        Assert.True(card._adsButton!.OfferOn);

        lobby.Host.Click(card._adsButton.SceneObject);
        lobby.Host.Step(2);
        Assert.NotNull(service!.Video);
        // The button lies on the card, and its click must not pass through to the card and open
        // the album.
        Assert.Null(lobby.Lobby._currentAlbum);
        // The advert counts only when played to its end, so the frames run one second past its
        // length before the account is checked.
        lobby.Host.StepSeconds(HouseAdsService.VideoSeconds + 1);

        Assert.Equal([(1, "Farm", 100)], lobby.Account.AdsWatched);
        Assert.Null(service.Video);
    }
}

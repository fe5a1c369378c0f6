/*
 * Checks what album cards and pattern cards display in a lobby run on a headless host, by reading
 * the cards' fields after the catalogue, the account or a picture changes. Most tests make albums
 * and pattern records with the fixture's static helpers, adjust those records, and then construct
 * the fixture, which builds the lobby and steps the host. Account changes made after that are
 * followed by a library event, so that the cards are filled again before they are read. The size
 * class test needs no lobby and fills a lone card component.
 */
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Tests.Lobby;

public sealed class CardTests
{
    /// <summary>
    /// Looks through the pages of all catalogue tabs and throws when no card holds the album, so a
    /// missing card fails the test at this call. Cards without an album are passed over by the null
    /// check.
    /// </summary>
    private static AlbumView CardOf(LobbyFixture lobby, int albumId) =>
        lobby.CatalogueTabs.tabsGOs.SelectMany(p => p.GetComponentsInChildren<AlbumView>()).First(a => a._currentAlbum?.Id == albumId);

    [Fact]
    public void Album_cards_count_completed_patterns_when_owned_and_pictures_otherwise()
    {
        var owned = LobbyFixture.Album(1, 5);
        var locked = LobbyFixture.Album(2, 5, price: 300);
        var (structure, patterns) = LobbyFixture.Catalogue((owned, 1), (locked, 1));
        // Album 1 has patterns 1000 to 1004; completing the first three gives the 3 of "3/5 done".
        // The records are shared objects, so the library receives them already changed.
        foreach (var meta in patterns.Where(p => owned.PatternsId.Take(3).Contains(p.PatternId)))
        {
            meta.PatternState = PatternStates.Completed;
        }
        using var lobby = new LobbyFixture(structure, patterns);
        // Ownership is changed on the account after the cards were built, so the test raises the
        // library's album event itself before reading them.
        lobby.Account.Owned.Add(1);
        lobby.Library.RaiseAlbumUpdated(1);

        var ownedCard = CardOf(lobby, 1);
        Assert.Equal("3/5 done", ownedCard._count!.Content);
        Assert.False(ownedCard._priceGroup!.ActiveSelf);
        var lockedCard = CardOf(lobby, 2);
        Assert.Equal("5 patterns", lockedCard._count!.Content);
        Assert.True(lockedCard._priceGroup!.ActiveSelf);
        Assert.Equal("300", lockedCard._price!.Content);
        Assert.False(lockedCard._oldPrice!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_album_cover_that_arrives_after_the_card_is_filled_is_shown(bool entriesLater)
    {
        // On a fresh start the catalogue is in before the entries of its patterns.
        var album = LobbyFixture.Album(1, 3);
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1));
        // The late case starts with albums and categories but no pattern records, so the card has
        // nothing to ask a cover for until TakeInPatterns is called.
        using var lobby = new LobbyFixture(structure, entriesLater ? [] : patterns);
        var card = CardOf(lobby, 1);
        if (entriesLater)
        {
            Assert.Empty(lobby.Pictures.Handed);
            lobby.Library.TakeInPatterns(patterns);
            lobby.Host.Step(5);
        }
        // Exactly one of the album's three patterns had its picture requested, and the fake hands
        // it out unloaded. The test keeps that same object and fills it below, as a finished load
        // would.
        var picture = Assert.Single(lobby.Pictures.Handed).Value;
        Assert.False(picture.IsLoaded);

        var arrived = new Vostrel.Engine.Pictures.Picture(64, 64);
        arrived.SetPixel(3, 3, new Vostrel.Engine.Pictures.Color32(200, 10, 10, 255));
        picture.SetPicture(arrived);
        lobby.Host.Step();

        // The one coloured pixel tells the arrived picture from a blank one. Reading it at the
        // same coordinates also shows that its place was kept: a vertical flip of 64 rows would
        // move it from row 3 to row 60.
        var shown = (Vostrel.Engine.Rendering.Texture)card._cover!.Texture!;
        Assert.Equal(new Vostrel.Engine.Pictures.Color32(200, 10, 10, 255), shown.GetPixel(3, 3));
    }

    /// <summary>
    /// An amount of 0 counts as one needed advert, so two pieces read "2/1" and the bar stops at 1
    /// instead of 2. No pieces out of 10 still give a bar of 0.1; these cases do not tell a fixed
    /// floor of 0.1 from one piece in ten. One piece of 4 is simply 0.25.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "2/1", 1f)]
    [InlineData(10, 0, "0/10", 0.1f)]
    [InlineData(4, 1, "1/4", 0.25f)]
    public void Advert_progress_shows_pieces_of_the_needed_adverts_with_a_visible_minimum(int adsAmount, int pieces, string text, float bar)
    {
        var album = LobbyFixture.Album(1, 3, price: 200);
        album.AdsAvailable = true;
        album.AdsAmount = adsAmount;
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1));
        using var lobby = new LobbyFixture(structure, patterns);
        lobby.Account.Pieces[1] = pieces;
        lobby.Library.RaiseAlbumUpdated(1);
        var card = CardOf(lobby, 1);
        Assert.True(card._adsGroup!.ActiveSelf);
        Assert.Equal(text, card._adsText!.Content);
        Assert.Equal(bar, card.AdsProgress, 3);
        // The bar is drawn by scaling its object horizontally, so the scale must equal the
        // computed progress, here to three decimals.
        Assert.Equal(bar, card._adsProgress!.Scale.X, 3);
    }

    [Fact]
    public void A_running_discount_shows_both_prices_the_sale_badge_and_an_advert_watched_reports_a_share_of_the_price()
    {
        var album = LobbyFixture.Album(1, 3, price: 300);
        album.HasDiscount = true;
        album.NewPrice = 200;
        album.New = true;
        album.AdsAmount = 4;
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1));
        using var lobby = new LobbyFixture(structure, patterns);
        var card = CardOf(lobby, 1);
        Assert.Equal("200", card._price!.Content);
        Assert.Equal("300", card._oldPrice!.Content);
        Assert.True(card._oldPrice.SceneObject.ActiveSelf);
        Assert.True(card._objSaleIcon!.ActiveSelf);
        Assert.True(card._objNewIcon!.ActiveSelf);
        Assert.False(card._objHotIcon!.ActiveSelf);
        // One watched advert is worth the full price divided by the adverts needed: 300 / 4 = 75.
        // The discounted price would have given 200 / 4 = 50, so this pins which price is shared
        // out.
        card.AdsWatched();
        Assert.Equal((1, "Album 1", 75), lobby.Account.AdsWatched.Single());
    }

    /// <summary>
    /// The areas are 9600, 15000, 22500 and 10000. The bound of Small therefore lies above 9600 and
    /// no higher than 10000, and Medium still holds 15000. Width and height matter through their
    /// product, not singly.
    /// </summary>
    [Theory]
    [InlineData(120, 80, "Small", false)]
    [InlineData(150, 100, "Medium", true)]
    [InlineData(150, 150, "Large", true)]
    [InlineData(100, 100, "Medium", true)]
    public void The_size_class_is_the_smallest_bound_above_the_area_and_only_the_larger_classes_show_a_badge(int width, int height, string expected, bool badge)
    {
        var view = new SceneObject("card").AddComponent(new PatternView());
        view.SetPattern(LobbyFixture.Meta(1, width, height), null);
        Assert.Equal(expected, view.SizeClass!.FullName);
        Assert.Equal(badge, view.ShowsSizeBadge);
    }

    [Fact]
    public void Pattern_cards_show_their_state_and_a_hidden_pattern_only_its_overlay_in_its_size_colour()
    {
        var album = LobbyFixture.Album(1, 4);
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1));
        // With this flag the category page holds the pattern cards of its album directly. It is
        // set before the fixture is built, because the constructor creates the pages.
        structure.categories[0].OneAlbum = true;
        patterns[0].PatternState = PatternStates.InProgress;
        patterns[1].PatternState = PatternStates.Completed;
        patterns[2].Hidden = true;
        // An area of 22500 puts this pattern in the Large class, while the others keep the default
        // 32 by 32, so the overlay colour checked below belongs to its own size.
        patterns[2].Width = patterns[2].Height = 150;
        using var lobby = new LobbyFixture(structure, patterns);
        // Building the dictionary throws on a repeated key, so this also requires that no pattern
        // has two cards on the page.
        var cards = lobby.CatalogueTabs.tabsGOs[0].GetComponentsInChildren<PatternView>().ToDictionary(c => c._currentPatternId);

        var started = cards[patterns[0].PatternId];
        Assert.True(started._iconInProgress!.ActiveSelf);
        Assert.False(started._iconComplete!.ActiveSelf);
        Assert.Equal(started._inProgressPreviewColor, started._imgPreview!.Color);
        Assert.False(started._loading!.ActiveSelf);
        var done = cards[patterns[1].PatternId];
        Assert.True(done._iconComplete!.ActiveSelf);
        // The completed card has its preview image component switched off, whereas the hidden card
        // below has the whole preview object inactive.
        Assert.False(done._imgPreview!.Enabled);
        var hidden = cards[patterns[2].PatternId];
        Assert.True(hidden._hidden!.SceneObject.ActiveSelf);
        Assert.False(hidden._imgPreview!.SceneObject.ActiveSelf);
        Assert.False(hidden._loading!.ActiveSelf);
        Assert.Equal(hidden.SizeClass!.color, hidden._hidden.Color);
        var clear = cards[patterns[3].PatternId];
        Assert.True(clear._loading!.ActiveSelf);
        Assert.Equal(clear._clearPreviewColor, clear._imgPreview!.Color);

        // A completed pattern without picture data asks for it again in the background.
        lobby.Host.StepSeconds(1.2f);
        // The fake records the request and never answers it, so this proves that the data was
        // asked for, not that a picture results.
        Assert.Contains(patterns[1].PatternId, lobby.Pictures.Analyses);
    }

    [Fact]
    public void A_tap_on_a_pattern_card_presses_it_and_opens_the_pattern()
    {
        var album = LobbyFixture.Album(1, 2);
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1));
        structure.categories[0].OneAlbum = true;
        using var lobby = new LobbyFixture(structure, patterns);
        // The second pattern, 1001, is tapped, so a card that opened the album's first pattern
        // regardless would fail.
        var card = lobby.CatalogueTabs.tabsGOs[0].GetComponentsInChildren<PatternView>().First(c => c._currentPatternId == album.PatternsId[1]);
        lobby.Host.Click(card.SceneObject);
        // Opening is checked after half a second of host time, which leaves room for the press to
        // play out first.
        lobby.Host.StepSeconds(0.5f);
        Assert.Equal([album.PatternsId[1]], lobby.Library.OpenedGames);
        // Comparing the whole list also fails when one tap is reported twice.
        Assert.Equal([$"clicked {album.PatternsId[1]}"], lobby.Analytics.Events);
    }
}

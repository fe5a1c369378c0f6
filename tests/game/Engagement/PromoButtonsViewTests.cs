/*
 * Checks how the lobby's promotion button rotates through the available promotions, opens the one
 * on view and words its caption. The view is built with hooks into this class: a manual clock, a
 * list the tests may edit, a recorder of opened windows and an account event the tests raise
 * themselves. The helper After moves the clock, runs one frame and gives the id on view, so most
 * tests read as a sequence of times and ids.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Time;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Engagement;

namespace Vostrel.Stitch.Tests.Engagement;

public sealed class PromoButtonsViewTests
{
    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly ManualTimeProvider _clock = new(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));
    private readonly List<PromoData> _available = [Promo("a"), Promo("b"), Promo("c")];
    private readonly List<string> _opened = [];
    private readonly PromoButtonsView _view;
    private Action? _accountChanged;

    public PromoButtonsViewTests()
    {
        var lobby = _host.Root.AddChild("Lobby");
        lobby.Rect.Stretch();
        // The hooks are set inside the Build callback. The list is copied on each request, so
        // edits to _available reach the view only when it asks again.
        _view = PromoButtonsView.Build(lobby, 150, view =>
        {
            view.Clock = _clock;
            view.GetPromosForPlace = place => place == PromoManager.InLobbyPreview ? [.. _available] : [];
            view.ShowWindow = promo => _opened.Add(promo.Id);
            view.SubscribeAccount = changed => _accountChanged += changed;
            view.UnsubscribeAccount = changed => _accountChanged -= changed;
        });
    }

    private static PromoData Promo(string id) => new() { Id = id, promoType = (int)PromoTypes.Share, PlacesToShow = [PromoManager.InLobbyPreview] };

    // The headless frames take no time of the view's clock; only the test moves it.
    private string? After(double seconds)
    {
        _clock.AdvanceSeconds(seconds);
        _host.Step();
        return _view.Current?.Id;
    }

    [Fact]
    public void The_previews_move_on_every_five_seconds_starting_with_the_second()
    {
        // The rotation moves on before it first shows anything, so the first frame gives b and not
        // a. 4.9 seconds later b still stands, 0.2 more makes 5.1 and brings c, and after c the
        // order wraps round to a.
        Assert.Equal("b", After(0));
        Assert.Equal("b", After(4.9));
        Assert.Equal("c", After(0.2));
        Assert.Equal("a", After(5));
        Assert.True(_host.Get("Lobby/PromoButtons/Button").ActiveSelf);
    }

    [Fact]
    public void A_tap_opens_the_previewed_promotion_and_the_next_frame_moves_on()
    {
        After(0);
        _host.Click("Lobby/PromoButtons/Button");

        Assert.Equal(["b"], _opened);
        // No time passes between the tap and this frame, so it is the tap that ends the turn of b,
        // not the five seconds.
        Assert.Equal("c", After(0));
    }

    [Fact]
    public void A_promotion_that_stops_being_available_leaves_the_rotation_and_none_hides_the_button()
    {
        After(0);
        _available.RemoveAt(2);
        // With c removed while b is on view, the next turn wraps to a.
        Assert.Equal("a", After(5));

        _available.Clear();
        After(5);

        Assert.Null(_view.Current);
        Assert.False(_host.Get("Lobby/PromoButtons/Button").ActiveSelf);
    }

    [Fact]
    public void A_claimed_promotion_on_view_leaves_at_the_account_change_not_at_the_next_turn()
    {
        After(0);
        _available.RemoveAt(1);

        _accountChanged!();

        // Neither the clock nor a frame has moved since b was removed, so the change comes from
        // the account event alone, and it goes on to c, the one that followed b.
        Assert.Equal("c", _view.Current?.Id);
    }

    /// <summary>
    /// A new price of 67 instead of 100 is 33 percent off. A sale without a new price falls back to
    /// the album's name, and an album paid for with adverts is called free although its price is
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(PromoTypes.Daily, 0, 0, PromoButtonsView.DailyText)]
    [InlineData(PromoTypes.SaleAlbum, 100, 67, "-33%")]
    [InlineData(PromoTypes.SaleAlbum, 500, 0, "Old Masters")]
    [InlineData(PromoTypes.AlbumByAdd, 200, 0, PromoButtonsView.FreeWithAdvertsText)]
    public void The_caption_says_what_the_promotion_offers(PromoTypes type, int price, int newPrice, string caption)
    {
        var album = new Album { Id = 13, Name = "Old Masters", Price = price, NewPrice = newPrice, HasDiscount = newPrice > 0 };

        Assert.Equal(caption, PromoButtonsView.Caption(new PromoData { Id = "x", promoType = (int)type }, album, _clock));
    }
}

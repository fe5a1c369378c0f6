/*
 * Follows the ways to buy a locked album: from inside the album, or by opening one of its
 * patterns. Both lead to a confirmation window, and coins are spent in its OnConfirm. Each test
 * builds a lobby with a set number of coins, acts through the library or the window, steps the
 * host, then reads the account's purchases, the analytics events and the views. The remaining
 * tests cover free and already owned albums, the unlock celebration and the fitting of the cover.
 */
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Tests.Lobby;

public sealed class PurchaseTests
{
    /// <summary>
    /// One album with id 1 and five patterns, sold at 300, or at 200 when discount is set. NewPrice
    /// is filled in both cases and counts only together with HasDiscount. The album is handed out
    /// so that a test can open it or change it later; the caller disposes the fixture.
    /// </summary>
    private static LobbyFixture Locked(int coins, bool discount, out Vostrel.Stitch.Core.Records.Album album)
    {
        album = LobbyFixture.Album(1, 5, price: 300, name: "Farm");
        album.HasDiscount = discount;
        album.NewPrice = 200;
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1));
        return new LobbyFixture(structure, patterns, coins: coins);
    }

    /// <summary>
    /// 250 coins lie between the two prices: enough for the discounted 200, too few for the full
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Buying_inside_the_album_checks_the_coins_against_the_price_it_is_sold_at_and_asks_to_confirm(bool discount, bool sent)
    {
        using var lobby = Locked(250, discount, out var album);
        lobby.Library.OpenAlbum(album);
        lobby.Host.Step();
        var inside = lobby.Lobby.PatternList!;
        Assert.True(inside._buyGroup!.ActiveSelf);
        Assert.Equal(discount ? "200" : "300", inside._price!.Content);

        inside.BuyCurrentAlbum();
        lobby.Host.Step();
        // Coins are spent only once the player confirms the price.
        Assert.Empty(lobby.Account.Purchases);
        // Comparing with true treats a window that was never made and one that is hidden alike, as
        // not asking.
        Assert.Equal(sent, lobby.Lobby.AlbumPurchase?.SceneObject.ActiveInHierarchy == true);
        // The call is skipped when there is no window, so both cases can run through the same
        // lines.
        lobby.Lobby.AlbumPurchase?.OnConfirm();
        lobby.Host.Step();
        Assert.Equal(sent ? [1] : [], lobby.Account.Purchases);
        Assert.Equal(sent ? null : OverlayWindows.OutOfCoinsTemplate, lobby.Windows.ShownName);
        Assert.Equal(sent ? ["buy Farm 200"] : [], lobby.Analytics.Events);
        // Once the account owns it the inside view refills without its buy part.
        Assert.Equal(!sent, inside._buyGroup.ActiveSelf);
        // While the buy part is shown the middle part's SizeDelta.Y is bottomEdge, which keeps
        // room for it; without the buy part it is 0.
        Assert.Equal(sent ? 0 : inside.bottomEdge, inside._middle!.SizeDelta.Y);
    }

    /// <summary>
    /// Zero and a negative price both count as free. The account owns nothing here, so the missing
    /// unlock part cannot come from ownership.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_free_album_that_the_account_does_not_list_shows_no_unlock_part(int price)
    {
        var album = LobbyFixture.Album(1, 3, price: price, name: "Garden");
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1));
        using var lobby = new LobbyFixture(structure, patterns);
        Assert.Empty(lobby.Account.Owned);

        lobby.Library.OpenAlbum(album);
        lobby.Host.Step();
        var inside = lobby.Lobby.PatternList!;
        Assert.False(inside._buyGroup!.ActiveSelf);
        Assert.False(inside._middle!.Owner.ActiveSelf);
        Assert.Equal(0, inside._middle.SizeDelta.Y);
        Assert.False(inside._adsGroup!.ActiveSelf);
    }

    [Fact]
    public void A_pattern_of_a_locked_album_opens_the_confirmation_which_buys_once_and_closes()
    {
        using var lobby = Locked(300, discount: false, out var album);
        // The album is changed after the lobby was built, and the window must still show 300: the
        // price is read when the window opens. The balance is exactly 300 too, so having just
        // enough coins must be accepted.
        album.HasDiscount = true;
        album.Price = 500;
        album.NewPrice = 300;
        lobby.Library.OpenGame(album.PatternsId[0]);
        lobby.Host.Step();
        var window = lobby.Lobby.AlbumPurchase!;
        Assert.Equal("Farm", window._title!.Content);
        Assert.Equal("300", window._price!.Content);
        Assert.Equal("5 patterns", window._patternsAmount!.Content);
        Assert.True(window._preview!.Enabled);

        window.OnConfirm();
        // The second confirm comes in the same frame, before the window is gone. It must add
        // neither a purchase nor an event.
        window.OnConfirm();
        lobby.Host.StepSeconds(0.5f);
        Assert.Equal([1], lobby.Account.Purchases);
        Assert.Equal(["buy Farm 300"], lobby.Analytics.Events);
        Assert.Null(lobby.Lobby.AlbumPurchase);
        // Buying does not start the pattern whose opening led to the confirmation.
        Assert.Empty(lobby.Library.OpenedGames);
    }

    [Fact]
    public void The_back_key_closes_the_confirmation_without_buying()
    {
        using var lobby = Locked(300, discount: false, out var album);
        lobby.Library.OpenGame(album.PatternsId[0]);
        lobby.Host.Step();
        Assert.NotNull(lobby.Lobby.AlbumPurchase);

        lobby.Host.Input.KeyPress(Vostrel.Engine.Input.Key.Escape);
        lobby.Host.Step(2);

        // Closing clears AlbumPurchase altogether, unlike the hidden window in the test of too few
        // coins.
        Assert.Null(lobby.Lobby.AlbumPurchase);
        Assert.Empty(lobby.Account.Purchases);
    }

    [Fact]
    public void Confirming_without_enough_coins_hides_the_window_and_shows_the_out_of_coins_notice()
    {
        using var lobby = Locked(100, discount: false, out var album);
        lobby.Library.OpenGame(album.PatternsId[2]);
        lobby.Host.Step();
        var window = lobby.Lobby.AlbumPurchase!;
        window.OnConfirm();
        lobby.Host.Step();
        // Hidden and not closed, which is why the same object can come back below.
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal(OverlayWindows.OutOfCoinsTemplate, lobby.Windows.ShownName);
        Assert.Empty(lobby.Account.Purchases);

        // The window is reused for the next locked pattern.
        lobby.Windows.Shown!.Destroy();
        lobby.Library.OpenGame(album.PatternsId[0]);
        Assert.Same(window, lobby.Lobby.AlbumPurchase);
        Assert.True(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_confirmed_purchase_counts_the_balance_down_and_celebrates_the_unlock_then_leaves()
    {
        using var lobby = Locked(500, discount: false, out var album);
        // The test account charges what PriceOf returns, so the balance has to go from 500 to 200.
        lobby.Account.PriceOf = _ => 300;
        var balance = lobby.Host.Root.GetComponentsInChildren<CoinsLabel>().Single().Label!;
        Assert.Equal("500", balance.Content);
        lobby.Library.OpenAlbum(album);
        lobby.Host.Step();
        lobby.Lobby.PatternList!.BuyCurrentAlbum();
        lobby.Host.Step();
        Assert.Null(lobby.Lobby.Celebration);

        lobby.Lobby.AlbumPurchase!.OnConfirm();
        // Three frames are enough for the celebration to appear and too few for the balance to
        // finish counting. The range below leaves out both 500 and 200, so it fails if the label
        // has not started or has jumped to the end.
        lobby.Host.Step(3);
        var celebration = lobby.Lobby.Celebration!;
        Assert.Same(album, celebration.Album);
        Assert.Equal(UnlockCelebration.UnlockedText, celebration._title!.Content);
        Assert.Equal("5 patterns are yours to stitch", celebration._line!.Content);
        // The balance is on its way down, not there at once.
        var shown = int.Parse(balance.Content, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 201, 499);

        // The celebration stays for its hold and fade times; the extra 0.2 seconds lets it be
        // removed.
        lobby.Host.StepSeconds(UnlockCelebration.HoldSeconds + UnlockCelebration.FadeSeconds + 0.2f);
        Assert.Null(lobby.Lobby.Celebration);
        Assert.Equal("200", balance.Content);
        Assert.False(lobby.Lobby.PatternList!._buyGroup!.ActiveSelf);
    }

    [Fact]
    public void An_album_that_was_already_the_players_is_not_celebrated()
    {
        using var lobby = Locked(500, discount: false, out var album);
        // Ownership is set before the album is opened. The update raised below then brings no
        // change from locked to owned, and that change is what gets celebrated.
        lobby.Account.Owned.Add(album.Id);
        lobby.Library.OpenAlbum(album);
        lobby.Host.Step();
        lobby.Library.RaiseAlbumUpdated(album.Id);
        lobby.Host.Step();
        Assert.Null(lobby.Lobby.Celebration);
    }

    /// <summary>
    /// A wide, a tall and a square cover, so that either side can be the one that limits the size.
    /// </summary>
    [Theory]
    [InlineData(64, 16)]
    [InlineData(16, 64)]
    [InlineData(32, 32)]
    public void The_confirmation_shows_the_whole_cover_fitted_in_its_frame(int width, int height)
    {
        var album = LobbyFixture.Album(1, 2, price: 300, name: "Farm");
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1));
        // The size has to be replaced before the fixture takes the patterns. It is given to the
        // first pattern while the second is opened below, so the cover shown is that of the
        // album's first pattern and not of the opened one.
        patterns[0] = LobbyFixture.Meta(patterns[0].PatternId, width, height);
        using var lobby = new LobbyFixture(structure, patterns, coins: 0);
        lobby.Library.OpenGame(album.PatternsId[1]);
        lobby.Host.Step(2);

        var preview = lobby.Lobby.AlbumPurchase!._preview!;
        var frame = preview.SceneObject.Parent!.WorldRect;
        var cover = preview.Rect.WorldRect;
        const float slack = 0.5f;
        Assert.True(cover.X >= frame.X - slack && cover.XMax <= frame.XMax + slack && cover.Y >= frame.Y - slack && cover.YMax <= frame.YMax + slack, $"{cover} outside {frame}");
        // One side matches the frame within a unit, so the cover is as large as it can be. The
        // ratio check after it rules out stretching.
        Assert.True(Math.Abs(cover.Width - frame.Width) < 1 || Math.Abs(cover.Height - frame.Height) < 1, "the cover fills the frame one way");
        Assert.Equal((float)width / height, cover.Width / cover.Height, 2);
    }
}

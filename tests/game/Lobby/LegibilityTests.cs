/*
 * Walks one lobby through its screens at several window sizes and measures the visible texts on
 * each. The screens share a fixture and run in order, each starting from the state the one before
 * left behind. Faults are gathered along the way and asserted at the end, so one failure lists
 * them all. The texts seen are kept too, to prove that the walk reached the screens it meant to
 * measure.
 */
using Vostrel.Engine.UI;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Tests.Lobby;

public sealed class LegibilityTests
{
    public static TheoryData<int, int> Windows => new() { { 1280, 800 }, { 800, 1000 }, { 1920, 1080 } };

    // Every text drawn is at least 12 window pixels tall and fits its box, on every screen of the lobby.
    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_text_of_the_lobby_is_legible_at_the_window_size(int width, int height)
    {
        // Long name, adverts, discount and the hot mark are combined on one album, so that its
        // card carries many labels at once and space is tightest.
        var album = LobbyFixture.Album(1, 6, price: 1200, name: "A rather long album name for a card");
        album.AdsAvailable = true;
        album.AdsAmount = 5;
        album.HasDiscount = true;
        album.NewPrice = 900;
        album.Hot = true;
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1), (LobbyFixture.Album(2, 4), 1), (LobbyFixture.Album(3, 30), 2));
        var ads = new LobbyFixture.FakeNativeAds(3, new Stitch.Engagement.HouseAdCreative { albumId = 1, Title = "A rather long advert title for a cell", Text = "Famous paintings, stitch by stitch. On sale now!", Offer = "free with adverts" });
        using var lobby = new LobbyFixture(structure, patterns, width, height, configure: s => s.NativeAds = ads);
        // The order matters. "confirmation" leaves the open album and opens a pattern of an album
        // not owned, which brings up the purchase window. "out of coins" confirms that purchase
        // with the fixture's starting balance of 0.
        var screens = new List<(string Name, Action Show)>
        {
            ("catalogue", () => { }),
            ("album inside", () => lobby.Library.OpenAlbum(album)),
            ("confirmation", () => { lobby.Lobby.PatternList?.OnExit(); lobby.Library.OpenGame(album.PatternsId[0]); }),
            ("out of coins", () => lobby.Lobby.AlbumPurchase!.OnConfirm()),
            ("tutorial", () => { lobby.Windows.Shown?.Destroy(); lobby.Lobby.OpenTutorial(); }),
            ("celebration", () =>
            {
                lobby.Windows.Shown?.Destroy();
                // 5000 covers both the price of 1200 and the discounted 900, so this confirmation
                // goes through and the celebration appears.
                lobby.Account.Coins = 5000;
                lobby.Library.OpenAlbum(album);
                lobby.Lobby.PatternList!.BuyCurrentAlbum();
                lobby.Lobby.AlbumPurchase!.OnConfirm();
            }),
            ("my works", () =>
            {
                lobby.Windows.Shown?.Destroy();
                lobby.Lobby.OpenTab(lobby.Lobby.SceneObject.GetComponentsInChildren<LobbyTabOpener>(true)[1]);
            }),
        };
        var ppu = lobby.Host.Stage.Layout.PixelsPerUnit;
        var problems = new List<string>();
        var seen = new HashSet<string>();
        foreach (var (name, show) in screens)
        {
            show();
            lobby.Host.Step(3);
            foreach (var text in lobby.Host.Root.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled && t.Content.Trim().Length > 0))
            {
                seen.Add(text.Content);
                // Font sizes are in canvas units and the limit is in window pixels: a size of 20
                // at 0.5 pixels per unit is 10 pixels and is reported.
                var pixels = text.ResolvedFontSize * ppu;
                // Half a unit of slack in each direction keeps rounding in text measurement from
                // counting as overflow.
                var fits = text.PreferredSize.X <= text.Rect.Size.X + 0.5f && text.PreferredSize.Y <= text.Rect.Size.Y + 0.5f;
                if (pixels < 12 || !fits)
                {
                    problems.Add($"{name}: \"{text.Content}\" at {pixels:0.0} px, {text.PreferredSize} in {text.Rect.Size}");
                }
            }
        }
        Assert.Empty(problems);
        // An empty problem list would also result from screens that never opened, so these texts
        // must have been met: the advert cell, the celebration, and the card label built from the
        // 5 adverts set above.
        Assert.Contains(seen, t => t == "A rather long advert title for a cell");
        Assert.Contains(UnlockCelebration.UnlockedText, seen);
        Assert.Contains("5 adverts unlock", seen);
    }
}

/*
 * Runs a player's offers against a backend service opened on a temporary folder and the shipped
 * content. The test framework makes a new instance for each test and awaits InitializeAsync first,
 * so neither test sees the other's service data. Each test starts its own GameSide on that
 * service, makes calls that answer later, and runs the game's frames until the answer shows. The
 * first test's steps share one wallet, so their order decides what is affordable.
 */
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.Tests.Backend;
using Xunit.Abstractions;

namespace Vostrel.Stitch.Tests.Engagement;

/// <summary>
/// A fresh player on the embedded service with the shipped content takes every offer of the first
/// day, as the windows ask for them, and the service's ledger records each with its reason.
/// </summary>
public sealed class ShippedOffersTests(ITestOutputHelper output) : IAsyncLifetime
{
    private readonly TempFolder _folder = new("shipped-offers-");
    private BackendConnection _connection = null!;

    public async Task InitializeAsync() =>
        _connection = await BackendConnection.OpenAsync(new SettingsStore(_folder.Path), _folder.Path, Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// The connection closes before its folder is deleted, since the service was opened on that
    /// folder.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _connection.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public async Task Every_first_day_offer_reaches_the_ledger_and_the_bomb_pack_waits_for_more_coins()
    {
        await using var game = new GameSide(_connection.Address, Path.Combine(_folder.Path, "game"));
        await game.StartAsync();
        var account = game.Account;
        var steps = 0;
        var refused = new List<string>();
        // Either callback raises the counter, so a refusal ends the wait as success does and
        // leaves its name in the list. The count is taken before the call, so an answer that comes
        // at once still counts.
        async Task Step(string what, Action<Action, Action> run)
        {
            var before = steps;
            run(() => steps++, () => { refused.Add(what); steps++; });
            await game.Loop.Until(() => steps > before, what);
        }

        // No refusal callback is passed on here, so a refused daily would leave this wait unmet.
        await Step("daily", (ok, _) => game.Server.UseDaily((_, _, _, _) => ok()));
        // Amounts are what is spent, so a negative one credits the wallet: -60 appears in the
        // ledger as +60.
        await Step("coin video", (ok, no) => account.UseCurrency(Wallet.CoinsKey, -60, "AdsWatched", ok, no));
        await Step("tips video", (ok, no) => account.UseCurrency(Wallet.TipsKey, -3, "AdsWatched", ok, no));
        await Step("shield video", (ok, no) => account.UseCurrency(Wallet.ShieldsKey, -10, "Ad", ok, no));
        await Step("cleaner video", (ok, no) => account.UseCurrency(Wallet.CleanersKey, -9, "Ad", ok, no));
        await Step("bomb video", (ok, no) => account.UseCurrency(Wallet.BombsKey, -1, "Ad", ok, no));
        for (var colour = 0; colour < 14; colour++)
        {
            // 13 shields in stock, so the 14th is bought with coins.
            var c = colour;
            // Counter values 0 to 6 go to 1001 and 7 to 13 go to 1002, so the last call is 1002
            // with 6.
            await Step("shield " + c, (ok, no) => account.UseShield(1001 + (c / 7), c % 7, ok, no));
        }
        await Step("cleaners for coins", (ok, no) => account.UseBooster(Wallet.CoinsKey, 100, ok, no));
        await Step("bombs for coins", (ok, no) => account.BuyBombs(ok, no));
        // The album call takes no callbacks, so the wait watches the album part list grow, and the
        // count must be read before the call.
        var albumParts = game.Users.myInfo.scriptData.albumsParts.Count;
        account.AdForAlbumWatched(2, "Spring Garden", 66);
        await game.Loop.Until(() => game.Users.myInfo.scriptData.albumsParts.Count > albumParts, "album video");

        var ledger = await _connection.Host!.Store.ReadLedgerAsync(game.Users.myInfo.userId, CancellationToken.None);
        foreach (var row in ledger)
        {
            output.WriteLine($"{row.Reason,-20} {row.Currency,-9} {row.Change,6} -> {row.BalanceAfter}");
        }
        (string Reason, string Currency, long Change)[] expected =
        [
            ("AdsWatched", Wallet.CoinsKey, 60),
            ("AdsWatched", Wallet.TipsKey, 3),
            ("Ad", Wallet.ShieldsKey, 10),
            ("Ad", Wallet.CleanersKey, 9),
            ("Ad", Wallet.BombsKey, 1),
            ("booster", Wallet.CoinsKey, -100),
        ];
        foreach (var row in expected)
        {
            Assert.Contains(ledger, r => (r.Reason, r.Currency, r.Change) == row);
        }
        // The daily and the shield purchase are matched by event key, not by reason.
        Assert.Contains(ledger, r => r.Currency == Wallet.CoinsKey && r.Change == 50 && r.EventKey == "GetDaily");
        Assert.Contains(ledger, r => r.Currency == Wallet.CoinsKey && r.Change == -25 && r.EventKey == "ShieldColor");
        // 100 + 50 + 60 - 25 - 100 coins are far from the 1000 of a bomb pack: the service refuses it.
        Assert.Equal(["bombs for coins"], refused);
        Assert.Equal(85, game.Users.myInfo.currencies!.Coins);
    }

    [Fact]
    public async Task The_house_adverts_come_from_the_service_without_the_albums_the_player_owns()
    {
        await using var game = new GameSide(_connection.Address, Path.Combine(_folder.Path, "adverts"));
        await game.StartAsync();
        var albums = Core.Content.SeedCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content")).Structure.albums;
        // Album 13 counts as owned, so the catalogue has to leave it out; the expected list is
        // compared in order.
        var catalogue = new HouseAdsCatalogue(game.Server, id => albums.Find(a => a.Id == id), id => id == 13);

        catalogue.UpdateData();
        await game.Loop.Until(() => catalogue.IsDone, "the adverts");

        Assert.Equal(
            [("Spring Garden", HouseAdsCatalogue.FreeWithAdvertsText), ("Japanese Woodblocks", "400 coins")],
            catalogue.Creatives().Select(c => (c.Title, c.Offer)));
    }
}

/*
 * Plays a fixed series of rewards, purchases and spends as a new player on each store from
 * Stores.Data, then checks the ledger against the wallet. The order of the calls matters, because
 * the reasons are compared as a sequence. For each wallet currency the changes must sum to the
 * balance, and the last row must carry that same balance.
 */
using System.Globalization;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Tests.Support;
using Xunit.Abstractions;

namespace Vostrel.Stitch.Server.Tests;

public sealed class LedgerTests(BackendFixture fixture, ITestOutputHelper output) : IClassFixture<BackendFixture>
{
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Every_balance_change_of_a_player_is_one_ledger_row_that_adds_up(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        await backend.EventAsync(p, EventKeys.PatternCompleted, r => r.SetInt("patternId", 1), "complete-1");
        await backend.EventAsync(p, EventKeys.ShareReward, null, "share-1");
        // A negative spend is a credit: -60 adds 60 coins.
        await backend.SpendAsync(p, "Coins", -60, "AdsWatched", "advert-1");
        await backend.EventAsync(p, EventKeys.BuyAlbum, r => r.SetInt("albumId", 2), "album-2");
        await backend.EventAsync(p, EventKeys.ShieldColor, r => r.SetInt("patternId", 4).SetInt("colorId", 2), "shield-1");
        await backend.EventAsync(p, EventKeys.ShieldColor, r => r.SetInt("patternId", 4).SetInt("colorId", 3), "shield-2");
        await backend.SpendAsync(p, "Coins", 100, "booster", "cleaning-1");
        // Repeats the request id of the call before, so the two together must leave one booster
        // row of -100.
        await backend.SpendAsync(p, "Coins", 100, "booster", "cleaning-1");
        await backend.EventAsync(p, EventKeys.GetDaily, null, "daily-1");

        var ledger = await backend.LedgerAsync(p);
        output.WriteLine($"ledger of player {p.Id} on {store}:");
        output.WriteLine("currency  change  after  reason            event             request");
        foreach (var r in ledger)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Currency,-8} {r.Change,7} {r.BalanceAfter,6}  {r.Reason,-16}  {r.EventKey,-16}  {r.RequestId}"));
        }

        var wallet = await backend.WalletAsync(p);
        foreach (var currency in Core.Account.Wallet.Keys)
        {
            var rows = ledger.Where(r => r.Currency == currency).ToList();
            Assert.Equal(wallet.Get(currency), rows.Sum(r => r.Change));
            // Relies on the ledger running oldest first; a currency without rows must have a
            // balance of 0.
            Assert.Equal(wallet.Get(currency), rows.Count == 0 ? 0 : rows[^1].BalanceAfter);
        }
        Assert.Equal(
            ["start", "start", "patternCompleted", "share", "AdsWatched", "BuyAlbum", "ShieldColor", "ShieldColor", "booster", "daily"],
            ledger.Select(r => r.Reason));
        // Coins run 200, 220, 270, 330, 180, 155, 55, 65. The other two of the ten rows, one start
        // and one ShieldColor, are for shields and cancel out.
        Assert.Equal((200 + 20 + 50 + 60 - 150 - 25 - 100 + 10, 0), (wallet.Coins, wallet.Shields));
    }
}

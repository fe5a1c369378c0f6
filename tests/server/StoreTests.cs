using Vostrel.Stitch.Server.Storage;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>The store's transaction itself: all of an event's writes land, or none.</summary>
public sealed class StoreTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_write_computed_from_a_stale_balance_fails_whole(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        var rows = (await backend.LedgerAsync(p)).Count;

        await Assert.ThrowsAnyAsync<Exception>(() => backend.Store.RunPlayerTransactionAsync(p.Id, 1, "stale", true, async tx =>
        {
            var changes = new PlayerChanges();
            changes.Balances.Add(("Coins", tx.Player.Wallet.Coins + 1, 0));
            changes.Ledger.Add(new LedgerEntry(p.Id, "Coins", -201, 0, "test", "test", "stale", 0));
            changes.Answer = ("stale", new StoredAnswer("test", "h", "{}"));
            await tx.WriteAsync(changes, 0, CancellationToken.None);
            return 0;
        }, CancellationToken.None));

        Assert.Equal(200, (await backend.WalletAsync(p)).Coins);
        Assert.Equal(rows, (await backend.LedgerAsync(p)).Count);
        // Nothing was kept under the request id, and the store still serves the player.
        var answer = await backend.SpendAsync(p, "Coins", 100, "booster", "stale");
        Assert.False(answer.hasErrors);
        Assert.Equal(100, (await backend.WalletAsync(p)).Coins);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_script_that_throws_leaves_nothing_behind(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        for (var i = 0; i < 3; i++)
        {
            await Assert.ThrowsAsync<InvalidOperationException>(() => backend.Store.RunPlayerTransactionAsync<int>(p.Id, 1, "boom", false, _ =>
                throw new InvalidOperationException("script failed"), CancellationToken.None));
        }

        Assert.False((await backend.SpendAsync(p, "Coins", 200, "booster", "boom")).hasErrors);
        Assert.Equal(0, (await backend.WalletAsync(p)).Coins);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Racing_events_of_one_player_lose_no_update_of_records_or_counters(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        // Each free pattern four times at once, and sixteen watched adverts at once (3 a day pay coins).
        var completions = Enumerable.Range(0, 12).Select(i => Task.Run(() =>
            backend.EventAsync(p, Core.Protocol.EventKeys.PatternCompleted, r => r.SetInt("patternId", 1 + (i % 3)))));
        var adverts = Enumerable.Range(0, 16).Select(_ => Task.Run(() => backend.SpendAsync(p, "Coins", -60, "AdsWatched")));
        var completed = await Task.WhenAll(completions);
        var watched = await Task.WhenAll(adverts);

        Assert.Equal(3, completed.Count(a => !a.hasErrors));
        Assert.Equal(3, watched.Count(a => !a.hasErrors));
        var account = await backend.AccountAsync(p);
        Assert.Equal([1, 2, 3], account.scriptData.patternExtraList.Where(s => s.completed).Select(s => s.id).Order());
        Assert.Equal(200 + (3 * 20) + (3 * 60), account.currencies.Coins);
        Assert.Equal(account.currencies.Coins, (await backend.LedgerAsync(p)).Where(r => r.Currency == "Coins").Sum(r => r.Change));
    }
}

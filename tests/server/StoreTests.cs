/*
 * Checks that the store's transactions are whole, that upgrading an older store keeps its data,
 * and that concurrent events lose nothing. The tests log a player in over HTTP, then go beneath
 * the service, through the store's own methods or raw SQL, and read the outcome back through the
 * service. They share one backend per store from the fixture, so each uses a fresh player; the
 * test that drops a column starts a backend of its own.
 */
using Vostrel.Stitch.Server.Storage;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>The store's transaction itself: all of an event's writes land, or none.</summary>
public sealed class StoreTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// The transaction claims to start from a balance the player does not have, so the store must
    /// refuse the balance, the ledger row and the answer together.
    /// </summary>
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
            // A new player holds 200 coins, so this change claims a starting balance of 201. The
            // ledger row below agrees with it (201 - 201 = 0), which leaves the mismatch with the
            // stored 200 as the reason to fail.
            changes.Balances.Add(("Coins", tx.Player.Wallet.Coins + 1, 0));
            changes.Ledger.Add(new LedgerEntry(p.Id, "Coins", -201, 0, "test", "test", "stale", 0));
            changes.Answer = ("stale", new StoredAnswer("test", "h", "{}"));
            await tx.WriteAsync(changes, 0, CancellationToken.None);
            return 0;
        }, CancellationToken.None));

        // The wallet still holds the opening 200 and the ledger has as many rows as before the
        // attempt.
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

        // The rounds share one request id, so anything a failed round left under it would meet the
        // next round and the spend below.
        for (var i = 0; i < 3; i++)
        {
            // ThrowsAsync wants this exact exception type, so the store has to let the script's
            // exception through unwrapped.
            await Assert.ThrowsAsync<InvalidOperationException>(() => backend.Store.RunPlayerTransactionAsync<int>(p.Id, 1, "boom", false, _ =>
                throw new InvalidOperationException("script failed"), CancellationToken.None));
        }

        // Spending the full 200 succeeds only if the failed rounds took no coins and kept no
        // answer under "boom".
        Assert.False((await backend.SpendAsync(p, "Coins", 200, "booster", "boom")).hasErrors);
        Assert.Equal(0, (await backend.WalletAsync(p)).Coins);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_store_from_before_wallet_versions_keeps_its_balances_and_counts_changes_from_then_on(string store)
    {
        // A backend of its own, because the statements below change the tables for all players of
        // the store.
        await using var backend = await TestBackend.StartAsync(store, TestBackend.NewClock());
        var player = await backend.LoginAsync();
        await backend.SpendAsync(player, "Coins", 100, "booster", "before");
        // As an older service kept it: the balances and their answers without versions.
        await backend.ExecuteSqlAsync("ALTER TABLE balances DROP COLUMN version");
        // Takes the version mark of the first spend out of the stored answers, so the replay below
        // has no version to report.
        await backend.ExecuteSqlAsync("UPDATE idempotency SET answer = replace(answer, '#1', '')");
        await backend.ExecuteSqlAsync("UPDATE schema_version SET version = 3");

        // The first call upgrades from version 3; the second must find nothing left to do and
        // leave the data as it is.
        await backend.Store.InitializeAsync(CancellationToken.None);
        await backend.Store.InitializeAsync(CancellationToken.None);
        // The same request id replays the stored answer, while the next spend gets a fresh id and
        // really takes coins.
        var replay = await backend.SpendAsync(player, "Coins", 100, "booster", "before");
        var after = await backend.SpendAsync(player, "Coins", 100, "booster");

        // The replay shows the balance as it was answered then, 200 - 100 = 100, with version 0
        // because the stored answer names none.
        Assert.Equal((100, 0L), (replay.scriptData!["balance"]!["Coins"]!.GetValue<int>(), replay.walletVersion));
        Assert.False(after.hasErrors, after.message);
        // Counting starts at 0 on the upgraded store, so the first change after it, 100 - 100 = 0
        // coins, carries version 1.
        Assert.Equal((0, 1L), (after.scriptData!["balance"]!["Coins"]!.GetValue<int>(), after.walletVersion));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Starting_on_an_older_store_clears_device_id_names_and_keys_promotion_marks_on_their_id(string store)
    {
        // The store is shared with the other tests of the class, so the device ids below are
        // random and the upgrade also runs over their players.
        var backend = await fixture.Get(store);
        // Rows as the earlier service wrote them: the device id as the name, a promotion marked
        // under each made-up type that claimed it.
        var device = "legacy-device-" + Guid.NewGuid().ToString("N");
        var named = "legacy-named-" + Guid.NewGuid().ToString("N");
        // Logging in through the store itself allows the device id to be given as the display
        // name, which sets up the row the upgrade must clear.
        var old = await backend.Store.LoginDeviceAsync(Auth.SessionTokens.DeviceHash(device), device, Auth.SessionTokens.Create().Hash,
            0, long.MaxValue, new Core.Account.Wallet(), "{}", null, CancellationToken.None);
        // The counterpart: a name that differs from the device id has to survive the upgrade.
        var keeps = await backend.Store.LoginDeviceAsync(Auth.SessionTokens.DeviceHash(named), "Ann", Auth.SessionTokens.Create().Hash,
            0, long.MaxValue, new Core.Account.Wallet(), "{}", null, CancellationToken.None);
        foreach (var type in new[] { "promo", "promoA", "promoB" })
        {
            // Three marks for one promotion, differing in their type alone; the upgrade has to
            // bring them down to the type "promo" without failing on the duplicates.
            await backend.ExecuteSqlAsync($"INSERT INTO links_used (player_id, link_type, link_id, created_at) VALUES ('{old.PlayerId}', '{type}', 'promo1', 1)");
        }
        // Only the version number goes back; the tables keep their present columns, so the later
        // upgrade steps must cope with finding their work done.
        await backend.ExecuteSqlAsync("UPDATE schema_version SET version = 1");

        await backend.Store.InitializeAsync(CancellationToken.None);
        await backend.Store.InitializeAsync(CancellationToken.None);

        Assert.Equal("", (await backend.Store.GetPlayerAsync(old.PlayerId, CancellationToken.None))!.DisplayName);
        Assert.Equal("Ann", (await backend.Store.GetPlayerAsync(keeps.PlayerId, CancellationToken.None))!.DisplayName);
        // Logging in with the same device id must lead to the old player, so clearing the name has
        // not cut the device's tie to the account.
        var player = await backend.LoginAsync(device);
        Assert.Equal(old.PlayerId, player.Id);
        // The promotion counts as claimed after the upgrade, so claiming it again under its proper
        // type is refused.
        var again = await backend.EventAsync(player, Core.Protocol.EventKeys.UseLink, r => r.SetString("id", "promo1").SetString("type", "promo"));
        Assert.Equal(Core.Protocol.ErrorCodes.AlreadyDone, again.error);
        // The update serves as a count: it returns the number of rows matched, and 0 means no mark
        // with a made-up type is left.
        Assert.Equal(0, await backend.ExecuteSqlAsync("UPDATE links_used SET created_at = 2 WHERE link_type NOT IN ('invite', 'promo')"));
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
        // The queries are lazy and their tasks start when WhenAll walks them. The twelve
        // completions therefore race each other and finish before the sixteen adverts start.
        var completed = await Task.WhenAll(completions);
        var watched = await Task.WhenAll(adverts);

        Assert.Equal(3, completed.Count(a => !a.hasErrors));
        Assert.Equal(3, watched.Count(a => !a.hasErrors));
        var account = await backend.AccountAsync(p);
        Assert.Equal([1, 2, 3], account.scriptData.patternExtraList.Where(s => s.completed).Select(s => s.id).Order());
        // Opening 200, three patterns at 20 and three adverts at 60 make 440. A lost update would
        // give less, a doubled reward more.
        Assert.Equal(200 + (3 * 20) + (3 * 60), account.currencies.Coins);
        // The ledger covers the opening coins too, so its changes must add up to the same 440.
        Assert.Equal(account.currencies.Coins, (await backend.LedgerAsync(p)).Where(r => r.Currency == "Coins").Sum(r => r.Change));
    }
}

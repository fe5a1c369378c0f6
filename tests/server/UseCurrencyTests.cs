/*
 * Checks how the "UseCurrency" event changes a player's wallet, where a positive amount spends and
 * a negative one grants. Each test takes the backend for the named store from the shared fixture,
 * logs a player in, sends events and then compares three views that must agree: the answer, the
 * wallet and the ledger. The table-driven tests cover the rules for single requests, the others
 * replays, races, overflow and daily limits. Tests that count ledger rows read the ledger after
 * their setup, since login and balance changes may add rows. The fixture's clock is shared, and
 * the advert test moves it a day on.
 */
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>
/// "UseCurrency" against a player who starts with 200 coins and 1 shield; the fixture's rules:
/// UnstitchPrice 100, ImportPrices 500 and 1200, rewardedAmount 60, tipsAmount 3, ShieldAdAmount 10,
/// UnstitchAdAmount 10, BombAdAmount 1, and per-day advert limits Coins 3, Tips 2, Boosters 3, Total 6.
/// </summary>
public sealed class UseCurrencyTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// One request and its outcome. A null Error means it is accepted; BalanceAfter is the balance
    /// of Currency afterwards, which for a refusal is the starting balance.
    /// </summary>
    public sealed record Case(string Currency, int Amount, string Reason, string? Error, int BalanceAfter)
    {
        /// <summary>
        /// Gives the case a short readable form, for example "Coins 100 booster -&gt; 100"; a
        /// refused case ends in its error code instead.
        /// </summary>
        public override string ToString() => $"{Currency} {Amount} {Reason} -> {Error ?? BalanceAfter.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// Runs each case against each store. The pairs around a limit show which check answers: 150
    /// coins is BadAmount although 200 would cover it, and 501 for an import is BadAmount while 500
    /// gets as far as InsufficientFunds, so the amount is judged before the funds. Reasons belong
    /// to currencies: "Ad" grants Shields but is BadReason for Coins. Grants have their own
    /// ceilings: Shields take 10 and refuse 11, Cleaners take 9 and refuse 10. The wallet reads 0
    /// for the unknown "Gems".
    /// </summary>
    public static TheoryData<string, Case> Cases => Stores.Cross<Case>(
    [
        // Spends.
        new("Coins", 100, "booster", null, 100),
        new("Coins", 200, "booster", null, 0),
        new("Coins", 150, "booster", ErrorCodes.BadAmount, 200),
        new("Coins", 300, "booster", ErrorCodes.InsufficientFunds, 200),
        new("Coins", 500, "import", ErrorCodes.InsufficientFunds, 200),
        new("Coins", 501, "import", ErrorCodes.BadAmount, 200),
        new("Shields", 1, "booster", null, 0),
        new("Shields", 2, "booster", ErrorCodes.InsufficientFunds, 1),
        new("Tips", 1, "tipsUsed", ErrorCodes.InsufficientFunds, 0),
        new("Coins", 1, "tipsUsed", ErrorCodes.BadReason, 200),
        new("Coins", 100, "because", ErrorCodes.BadReason, 200),
        // Bad amounts.
        new("Coins", 0, "booster", ErrorCodes.BadAmount, 200),
        new("Coins", 2_000_000_000, "booster", ErrorCodes.BadAmount, 200),
        new("Coins", int.MinValue, "AdsWatched", ErrorCodes.BadAmount, 200),
        new("Coins", -1_000_001, "AdsWatched", ErrorCodes.BadAmount, 200),
        new("Gems", 1, "booster", ErrorCodes.UnknownCurrency, 0),
        // Grants: only for adverts, at most the configured amount.
        new("Coins", -60, "AdsWatched", null, 260),
        new("Coins", -61, "AdsWatched", ErrorCodes.BadAmount, 200),
        new("Coins", -60, "gift", ErrorCodes.BadReason, 200),
        new("Coins", -5, "Ad", ErrorCodes.BadReason, 200),
        new("Tips", -3, "AdsWatched", null, 3),
        new("Shields", -10, "Ad", null, 11),
        new("Shields", -11, "Ad", ErrorCodes.BadAmount, 1),
        new("Cleaners", -9, "Ad", null, 9),
        new("Cleaners", -10, "Ad", ErrorCodes.BadAmount, 0),
        new("Bombs", -1, "Ad", null, 1),
    ]);

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Spends_and_grants_follow_the_rules(string store, Case c)
    {
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();
        // Login already leaves rows for the starting balance, so the test compares counts instead
        // of expecting a fixed number.
        var before = await backend.LedgerAsync(player);

        var answer = await backend.SpendAsync(player, c.Currency, c.Amount, c.Reason);

        Assert.Equal(c.Error is not null, answer.hasErrors);
        Assert.Equal(c.Error ?? "", answer.error);
        var wallet = await backend.WalletAsync(player);
        Assert.Equal(c.BalanceAfter, wallet.Get(c.Currency));
        // Every answer, refusals included, carries the balance it leaves.
        Assert.Equal(c.BalanceAfter, answer.scriptData!["balance"]![c.Currency]?.GetValue<int>() ?? 0);
        var ledger = await backend.LedgerAsync(player);
        // An accepted request adds exactly one row, a refused one none.
        Assert.Equal(c.Error is null ? before.Count + 1 : before.Count, ledger.Count);
        if (c.Error is null)
        {
            var row = ledger[^1];
            // The ledger keeps the change to the balance, the opposite sign of the request: a
            // spend of 100 is stored as -100, an advert grant of -60 as +60.
            Assert.Equal((c.Currency, -c.Amount, c.BalanceAfter, c.Reason, EventKeys.UseCurrency), (row.Currency, (int)row.Change, (int)row.BalanceAfter, row.Reason, row.EventKey));
        }
    }

    /// <summary>
    /// Sends 48 spends of 100 at once against 1200 coins, so exactly 12 can be paid and 36 must be
    /// refused. A lost update would let more through or leave a wrong balance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task N_concurrent_spends_against_a_balance_of_k_let_exactly_k_through(string store)
    {
        const int k = 12, n = 48;
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();
        await backend.SetBalanceAsync(player, Wallet.CoinsKey, k * 100);
        // Taken after SetBalanceAsync, so a row written by that call is skipped below.
        var before = (await backend.LedgerAsync(player)).Count;

        // Task.Run starts the calls on pool threads, so they overlap. No request id is given, and
        // each call must count as a request of its own.
        var answers = await Task.WhenAll(Enumerable.Range(0, n).Select(_ => Task.Run(() => backend.SpendAsync(player, "Coins", 100, "booster"))));

        Assert.Equal(k, answers.Count(a => !a.hasErrors));
        Assert.All(answers.Where(a => a.hasErrors), a => Assert.Equal(ErrorCodes.InsufficientFunds, a.error));
        Assert.Equal(0, (await backend.WalletAsync(player)).Coins);
        var spent = (await backend.LedgerAsync(player)).Skip(before).ToList();
        Assert.Equal(k, spent.Count);
        // Each spend saw the balance the one before it left.
        Assert.Equal(Enumerable.Range(0, k).Select(i => (long)(k - 1 - i) * 100), spent.Select(r => r.BalanceAfter));
    }

    /// <summary>
    /// A request id ties an answer to its request. The same request under that id returns the
    /// stored answer, and a different one is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_replayed_request_id_gets_the_first_answer_and_changes_nothing_again(string store)
    {
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();

        var first = await backend.SpendAsync(player, "Coins", 100, "booster", "spend-1");
        var again = await backend.SpendAsync(player, "Coins", 100, "booster", "spend-1");
        // These eight arrive after the first answer is stored; the race for the first run has its
        // own test further down.
        var concurrent = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => backend.SpendAsync(player, "Coins", 100, "booster", "spend-1")));

        Assert.False(first.hasErrors);
        Assert.Equal(first.scriptData!.ToJsonString(), again.scriptData!.ToJsonString());
        Assert.All(concurrent, a => Assert.Equal(first.scriptData.ToJsonString(), a.scriptData!.ToJsonString()));
        // Ten sends under one id took 100 coins once, out of 200.
        Assert.Equal(100, (await backend.WalletAsync(player)).Coins);
        Assert.Single(await backend.LedgerAsync(player), r => r.RequestId == "spend-1");

        // The same id for a different request is refused, not taken for a replay.
        var other = await backend.SpendAsync(player, "Coins", 200, "booster", "spend-1");
        Assert.Equal(ErrorCodes.RequestIdReused, other.error);
        Assert.Equal(100, other.scriptData!["balance"]!["Coins"]!.GetValue<int>());
        Assert.Equal(100, (await backend.WalletAsync(player)).Coins);

        // A refusal is kept too: its replay stays a refusal once the funds are there.
        var refused = await backend.SpendAsync(player, "Coins", 500, "import", "spend-2");
        await backend.SetBalanceAsync(player, "Coins", 1000);
        var refusedAgain = await backend.SpendAsync(player, "Coins", 500, "import", "spend-2");
        Assert.Equal(ErrorCodes.InsufficientFunds, refused.error);
        Assert.Equal(ErrorCodes.InsufficientFunds, refusedAgain.error);
        Assert.Equal(1000, (await backend.WalletAsync(player)).Coins);
    }

    /// <summary>
    /// The wallet version lets a caller tell which of several answers is the newest, whatever order
    /// they arrive in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task The_wallet_version_grows_with_every_change_and_orders_answers_that_race(string store)
    {
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();
        var start = (await backend.AccountAsync(player)).walletVersion;

        var spend = await backend.SpendAsync(player, "Coins", 100, "booster", "version-1");
        var replay = await backend.SpendAsync(player, "Coins", 100, "booster", "version-1");
        // 300 is more than the 100 left, so nothing changes. This has to run before the completed
        // pattern, which raises the version that the refusal is compared with.
        var refused = await backend.SpendAsync(player, "Coins", 300, "booster");
        var completed = await backend.EventAsync(player, EventKeys.PatternCompleted, r => r.SetInt("patternId", 2));
        var account = await backend.AccountAsync(player);

        Assert.False(spend.hasErrors || completed.hasErrors);
        Assert.True(spend.walletVersion > start, $"{spend.walletVersion} after {start}");
        // A replay and a refusal change nothing, so they show the same version.
        Assert.Equal((spend.walletVersion, spend.walletVersion), (replay.walletVersion, refused.walletVersion));
        Assert.True(completed.walletVersion > spend.walletVersion, $"{completed.walletVersion} after {spend.walletVersion}");
        // Reading the account shows the version of the last change and does not raise it.
        Assert.Equal(completed.walletVersion, account.walletVersion);

        // Of spends that race, each answer has its own version, and the highest shows the wallet as it ends.
        await backend.SetBalanceAsync(player, Wallet.CoinsKey, 1000);
        // Ten spends of 100 use up the 1000 coins exactly, so all succeed and the wallet ends at
        // 0.
        var racing = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => Task.Run(() => backend.SpendAsync(player, "Coins", 100, "booster"))));
        Assert.Equal(10, racing.Select(a => a.walletVersion).Distinct().Count());
        // The array follows the order in which the tasks were started, not the order in which the
        // spends were applied, so the last one is found by its version.
        var latest = racing.MaxBy(a => a.walletVersion)!;
        Assert.Equal(0, latest.scriptData!["balance"]!["Coins"]!.GetValue<int>());
        Assert.Equal(latest.walletVersion, (await backend.AccountAsync(player)).walletVersion);
    }

    /// <summary>
    /// Unlike the replay test, no answer is stored when these 16 calls start. One of them has to do
    /// the spend, and the others must get its answer, not an error or a second charge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Racing_first_runs_of_one_request_id_spend_once_and_all_get_its_answer(string store)
    {
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();

        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => backend.SpendAsync(player, "Coins", 100, "booster", "race-1"))));

        Assert.All(answers, a => Assert.False(a.hasErrors));
        Assert.All(answers, a => Assert.Equal(100, a.scriptData!["balance"]!["Coins"]!.GetValue<int>()));
        Assert.Single(await backend.LedgerAsync(player), r => r.RequestId == "race-1");
        Assert.Equal(100, (await backend.WalletAsync(player)).Coins);
    }

    /// <summary>
    /// Mixes three ways of changing one balance and checks that the ledger still explains the
    /// result, row by row and in total.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Spends_racing_advert_grants_and_operator_changes_keep_the_ledger_adding_up(string store)
    {
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();
        await backend.SetBalanceAsync(player, Wallet.CoinsKey, 1000);

        // Spends take the one-step way, grants the locked transaction and operators the store directly.
        var work = Enumerable.Range(0, 30).Select(i => Task.Run(async () =>
        {
            switch (i % 3)
            {
                case 0:
                    await backend.SpendAsync(player, "Coins", 100, "booster");
                    break;
                case 1:
                    await backend.SpendAsync(player, "Coins", -60, "AdsWatched");
                    break;
                default:
                    await backend.Store.ApplyDirectChangeAsync(player.Id, "Coins", 7, "test", "", 0, CancellationToken.None);
                    break;
            }
        }));
        await Task.WhenAll(work);

        var ledger = await backend.LedgerAsync(player);
        // BalanceAfter is per currency, so rows of other currencies would break the chain checked
        // below.
        var coins = ledger.Where(r => r.Currency == "Coins").ToList();
        var wallet = await backend.WalletAsync(player);
        // The sum includes the rows for the starting balance and for the change to 1000, so the
        // whole history adds up from zero.
        Assert.Equal(wallet.Coins, coins.Sum(r => r.Change));
        // Each row starts from the balance the one before it left.
        for (var i = 1; i < coins.Count; i++)
        {
            Assert.Equal(coins[i - 1].BalanceAfter + coins[i].Change, coins[i].BalanceAfter);
        }
        // Ten spends take 1000. Of the ten advert grants only 3 pass the daily limit for Coins,
        // giving 180, and the ten operator changes give 70, so 250 coins are left.
        Assert.Equal(1000 - 1000 + (3 * 60) + (10 * 7), wallet.Coins);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_grant_that_would_overflow_is_refused(string store)
    {
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();
        // Leaves room for just 10 more coins, so the grant of 60, an allowed amount, would go 50
        // past int.MaxValue.
        await backend.SetBalanceAsync(player, "Coins", int.MaxValue - 10);
        var rows = (await backend.LedgerAsync(player)).Count;

        var answer = await backend.SpendAsync(player, "Coins", -60, "AdsWatched");

        Assert.Equal(ErrorCodes.Overflow, answer.error);
        Assert.Equal(int.MaxValue - 10, (await backend.WalletAsync(player)).Coins);
        Assert.Equal(rows, (await backend.LedgerAsync(player)).Count);
        // The direct change has the same ceiling but reports it with null: 11 is one more than
        // fits.
        Assert.Null(await backend.Store.ApplyDirectChangeAsync(player.Id, "Coins", 11, "test", "", 0, CancellationToken.None));
    }

    /// <summary>
    /// Walks through the limits in order: first the one for Coins, then the Total, then the reset
    /// on the next day.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Advert_grants_stop_at_the_days_limits_and_start_again_the_next_day(string store)
    {
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();

        var coins = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            coins.Add((await backend.SpendAsync(player, "Coins", -60, "AdsWatched")).error);
        }
        // The fourth grant meets the Coins limit of 3. It must not count towards the Total: if it
        // did, 4 coin adverts and 2 bombs would make 6 and the shield grant below would be
        // refused.
        Assert.Equal(["", "", "", ErrorCodes.LimitReached], coins);

        // Boosters 3 more reach the Total of 6; tips have room of their own but not in the total.
        Assert.False((await backend.SpendAsync(player, "Bombs", -1, "Ad")).hasErrors);
        Assert.False((await backend.SpendAsync(player, "Bombs", -1, "Ad")).hasErrors);
        Assert.False((await backend.SpendAsync(player, "Shields", -10, "Ad")).hasErrors);
        // No tips advert has been watched yet, so this refusal can only come from the Total: 3 for
        // coins plus 3 for boosters.
        Assert.Equal(ErrorCodes.LimitReached, (await backend.SpendAsync(player, "Tips", -3, "AdsWatched")).error);
        Assert.Equal(200 + 3 * 60, (await backend.WalletAsync(player)).Coins);
        // Read before the clock moves, as the base for the comparison at the end.
        var today = (await backend.AccountAsync(player)).scriptData.LastWatched;

        // A full day moves the date on by exactly one, whatever the time of day.
        fixture.Clock.Advance(TimeSpan.FromDays(1));
        Assert.False((await backend.SpendAsync(player, "Tips", -3, "AdsWatched")).hasErrors);
        Assert.Equal(today + 1, (await backend.AccountAsync(player)).scriptData.LastWatched);
    }

    /// <summary>
    /// Attributes that are valid JSON but break the expected types. Near misses are included:
    /// 2147483648 is one more than an int holds, and 1e2 is refused although it equals 100. Others
    /// leave out the reason or give null as the amount.
    /// </summary>
    public static TheoryData<string, string> MalformedAttributes => Stores.Cross<string>(
    [
        """{"currencyId":"Coins","amount":"100","reason":"booster"}""",
        """{"currencyId":"Coins","amount":100.5,"reason":"booster"}""",
        """{"currencyId":"Coins","amount":2147483648,"reason":"booster"}""",
        """{"currencyId":"Coins","amount":1e2,"reason":"booster"}""",
        """{"currencyId":"Coins","amount":[100],"reason":"booster"}""",
        """{"currencyId":7,"amount":100,"reason":"booster"}""",
        """{"currencyId":"Coins","amount":100}""",
        """{"currencyId":"Coins","amount":null,"reason":"booster"}""",
        """{"currencyId":"","amount":100,"reason":"booster"}""",
    ]);

    [Theory]
    [MemberData(nameof(MalformedAttributes))]
    public async Task Malformed_attributes_are_refused_and_change_nothing(string store, string attributes)
    {
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();

        // Sent as raw JSON to control exactly how the attributes are written. The new request id
        // per run keeps an earlier answer from being replayed.
        using var response = await backend.SendAsync(HttpMethod.Post, BackendRoutes.Events,
            $$"""{"eventKey":"UseCurrency","requestId":"{{Guid.NewGuid():N}}","attributes":{{attributes}}}""", player);
        var answer = await TestBackend.ReadAsync<LogEventAnswer>(response);

        Assert.True(answer.hasErrors);
        Assert.Equal(ErrorCodes.BadAttribute, answer.error);
        // Like every refusal of an economy event, it says what the balances are.
        Assert.Equal(200, answer.scriptData?["balance"]?["Coins"]?.GetValue<int>());
        Assert.Equal(200, (await backend.WalletAsync(player)).Coins);
        // Rows with the reason "start" come from the login; any other row would mean that the
        // refused request was booked.
        Assert.All(await backend.LedgerAsync(player), r => Assert.Equal("start", r.Reason));
    }
}

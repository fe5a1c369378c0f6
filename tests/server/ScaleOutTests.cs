/*
 * Races two service processes that share one SQLite file or PostgreSQL database, to show that
 * balances and messages hold across processes. The test starts both, logs one player in through
 * each, and tops up the spender through a store handle of its own. It then fires 50 parallel
 * spends split between the processes and checks answers, ledger and wallet against each other.
 * Last, it opens a message stream on one process and triggers a message through the other. The
 * private helpers build the HTTP requests; teardown stops the processes before it removes their
 * store.
 */
using System.Net.Http.Headers;
using System.Text;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Storage;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>Two service processes on one store, as behind a load balancer.</summary>
public sealed class ScaleOutTests
{
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Two_processes_on_one_store_let_exactly_k_spends_through_and_pass_messages_across(string store)
    {
        // With n well above k, most spends must be refused. Two processes that both read the same
        // old balance would let more than 17 through.
        const int k = 17, n = 50;
        var folder = Directory.CreateTempSubdirectory("vostrel-scale-out-test-").FullName;
        var postgres = store == Stores.Postgres ? await TestPostgres.CreateDatabaseAsync() : null;
        var location = postgres is null ? StoreLocation.Sqlite(Path.Combine(folder, "backend.db")) : StoreLocation.Postgres(postgres);
        var storeArgument = (postgres is null ? "sqlite:" : "postgres:") + location.Target;
        ServiceProcess? a = null, b = null;
        try
        {
            // Both start at once on one empty store, as a deployment's processes do.
            var starting = new[]
            {
                ServiceProcess.StartAsync(storeArgument, TestBackend.FixtureContent, Path.Combine(folder, "data")),
                ServiceProcess.StartAsync(storeArgument, TestBackend.FixtureContent, Path.Combine(folder, "data")),
            };
            // Startup failures are collected instead of thrown. If WhenAll threw, a and b would
            // stay null and a process that did start would never be disposed in the finally block.
            var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var started = await Task.WhenAll(starting.Select(async s =>
            {
                try
                {
                    return await s;
                }
                catch (InvalidOperationException e)
                {
                    failures.Enqueue(e.Message);
                    return null;
                }
            }));
            (a, b) = (started[0], started[1]);
            // A failed start ends here with the collected messages. The catch below lets it pass,
            // because its filter needs the output of both processes.
            Assert.True(a is not null && b is not null, string.Join(" / ", failures));

            var player = await LoginAsync(a.Http);
            var inviter = await LoginAsync(b.Http);
            // Declared inside the try, so this handle is closed before the finally block drops the
            // database or deletes the folder.
            await using var direct = BackendStores.Open(location);
            // A new player has 200 coins, so adding 17 * 100 - 200 = 1500 makes 1700: enough for
            // exactly 17 spends of 100.
            Assert.NotNull(await direct.ApplyDirectChangeAsync(player.Id, Wallet.CoinsKey, k * 100 - 200, "test", "", 0, CancellationToken.None));

            // Even numbers go to process a and odd ones to b, 25 spends on either side, so the
            // limit has to hold between processes and not only inside one.
            var answers = await Task.WhenAll(Enumerable.Range(0, n).Select(i => Task.Run(() => SpendAsync(i % 2 == 0 ? a.Http : b.Http, player))));

            Assert.Equal(k, answers.Count(x => !x.hasErrors));
            Assert.All(answers.Where(x => x.hasErrors), x => Assert.Equal(ErrorCodes.InsufficientFunds, x.error));
            var spent = (await direct.ReadLedgerAsync(player.Id, CancellationToken.None)).Where(r => r.EventKey == EventKeys.UseCurrency).ToList();
            // The ledger must read 1600, 1500, ... 0 in this order. A lost update would show up as
            // a repeated or skipped balance, even if the number of successes were right.
            Assert.Equal(Enumerable.Range(0, k).Select(i => (long)(k - 1 - i) * 100), spent.Select(r => r.BalanceAfter));
            Assert.Equal(0, (await direct.GetPlayerAsync(player.Id, CancellationToken.None))!.Wallet.Coins);

            // A message that a script sends through one process reaches the stream open on the other.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // The player logged in through a, yet opens the stream on b with the same token, so
            // sessions must be shared as well.
            var (stream, reader) = await MessagesTests.OpenStreamAsync(b.Http, player, timeout.Token);
            using (stream)
            {
                // The welcome is read off first, so the next message read can only be one that
                // came after it.
                var welcome = Assert.Single(await MessagesTests.ReadMessagesAsync(reader, 1, timeout.Token));
                var invite = await EventAsync(a.Http, player, new LogEventRequest(EventKeys.UseLink, Guid.NewGuid().ToString("N"))
                    .SetString("id", inviter.Id).SetString("type", "invite").SetObject("data", []));
                Assert.False(invite.hasErrors, invite.message);
                var reward = Assert.Single(await MessagesTests.ReadMessagesAsync(reader, 1, timeout.Token));
                Assert.Equal(("Welcome", "LinkReward"), (welcome.extCode, reward.extCode));
            }
        }
        catch (Exception e) when (a is not null && b is not null)
        {
            // Adds what both processes printed to the failure, since their own errors are
            // otherwise not visible in the test result.
            throw new Xunit.Sdk.XunitException($"{e}\n--- process A:\n{a.Output}\n--- process B:\n{b.Output}");
        }
        finally
        {
            if (a is not null)
            {
                await a.DisposeAsync();
            }
            if (b is not null)
            {
                await b.DisposeAsync();
            }
            if (postgres is not null)
            {
                await TestPostgres.DropDatabaseAsync(postgres);
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<TestPlayer> LoginAsync(HttpClient http)
    {
        // A random device id gives a new player for each login, with untouched starting coins.
        var device = "scale-out-" + Guid.NewGuid().ToString("N");
        var login = await PostAsync<DeviceLoginAnswer>(http, BackendRoutes.DeviceLogin, new DeviceLoginRequest { deviceId = device }, null);
        return new TestPlayer(login.playerId, login.sessionToken, device);
    }

    /// <summary>
    /// A positive amount takes coins. The fresh GUID makes each of the 50 requests distinct, so
    /// they count as separate spends and not as one request repeated.
    /// </summary>
    private static Task<LogEventAnswer> SpendAsync(HttpClient http, TestPlayer player) =>
        EventAsync(http, player, new LogEventRequest(EventKeys.UseCurrency, Guid.NewGuid().ToString("N"))
            .SetString("currencyId", Wallet.CoinsKey).SetInt("amount", 100).SetString("reason", "booster"));

    private static Task<LogEventAnswer> EventAsync(HttpClient http, TestPlayer player, LogEventRequest request) =>
        PostAsync<LogEventAnswer>(http, BackendRoutes.Events, request, player);

    /// <summary>
    /// A null player leaves out the Authorization header, as the login must, having no token yet.
    /// The answer is awaited here so that request and response are not disposed before the body has
    /// been read.
    /// </summary>
    private static async Task<T> PostAsync<T>(HttpClient http, string route, object body, TestPlayer? player) where T : new()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, route) { Content = new StringContent(JsonRecords.ToJson(body), Encoding.UTF8, "application/json") };
        if (player is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        }
        using var response = await http.SendAsync(request);
        return await TestBackend.ReadAsync<T>(response);
    }
}

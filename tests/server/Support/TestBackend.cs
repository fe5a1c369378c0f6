/*
 * Hosts the real service inside the test process and talks to it over HTTP as a game client would.
 * StartAsync makes a temporary folder and, for PostgreSQL, a database, starts the host on them and
 * undoes both if the start fails. LoginAsync yields the TestPlayer that the other calls take; they
 * pass through SendAsync, which adds the token, and ReadAsync, which insists on a 200. Some
 * helpers go around the service, to the store or by raw SQL. DisposeAsync stops the host, removes
 * its data and fails if an error was logged.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Hosting;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Tests.Support;

/// <summary>The real service on a loopback port with its own data folder, and a client for it.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    /// <summary>
    /// Connection string of this backend's own database, or null on SQLite. It decides where
    /// ExecuteSqlAsync connects and whether disposal drops a database.
    /// </summary>
    private string? _postgres;

    private TestBackend(BackendHost host, string folder, string? postgres, LogCollector logs)
    {
        Host = host;
        Folder = folder;
        _postgres = postgres;
        Logs = logs;
        // The host must have started by now, because port 0 leaves the real port open until then.
        Http = new HttpClient { BaseAddress = host.Address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public BackendHost Host { get; }

    public string Folder { get; }

    public HttpClient Http { get; }

    public LogCollector Logs { get; }

    public IBackendStore Store => Host.Store;

    public static string FixtureContent => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    /// <summary>
    /// The clock comes from the caller, so tests can move the service's time. An optional content
    /// folder replaces the fixture's, and configure adjusts the other options.
    /// </summary>
    public static async Task<TestBackend> StartAsync(string store, TimeProvider clock, string? content = null, Action<BackendOptions>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("vostrel-backend-test-").FullName;
        string? postgres = null;
        if (store == Stores.Postgres)
        {
            try
            {
                postgres = await TestPostgres.CreateDatabaseAsync();
            }
            catch
            {
                // The folder exists already at this point, so it is removed before the failure
                // goes on.
                Directory.Delete(folder, recursive: true);
                throw;
            }
        }
        var logs = new LogCollector();
        // Port 0 lets backends run side by side. The login limits are set far above what tests
        // reach, since their logins come from one address, and the Debug level gives the log
        // checks as many lines as possible.
        var options = new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = Path.Combine(folder, "data"),
            ContentFolder = content ?? FixtureContent,
            Store = postgres is null ? StoreLocation.Sqlite(Path.Combine(folder, "data", "backend.db")) : StoreLocation.Postgres(postgres),
            Clock = clock,
            LoginBurst = 100_000,
            LoginsPerMinute = 100_000,
            LoggerProvider = logs,
            MinimumLogLevel = LogLevel.Debug,
        };
        // Runs after the defaults and before the host is built, so a test's settings win and are
        // in place at the start.
        configure?.Invoke(options);
        var host = new BackendHost(options);
        try
        {
            await host.StartAsync();
        }
        catch
        {
            if (postgres is not null)
            {
                await TestPostgres.DropDatabaseAsync(postgres);
            }
            Directory.Delete(folder, recursive: true);
            throw;
        }
        return new TestBackend(host, folder, postgres, logs);
    }

    /// <summary>
    /// Starts at noon UTC, twelve hours from either end of the day, and stands still until a test
    /// advances it, so daily limits do not reset in the middle of a test.
    /// </summary>
    public static FakeTimeProvider NewClock() => new(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));

    public async Task<TestPlayer> LoginAsync(string? deviceId = null)
    {
        // A random device id makes a new player; passing the id of an earlier login returns to
        // that player.
        deviceId ??= "test-device-" + Guid.NewGuid().ToString("N");
        var answer = await PostAsync<DeviceLoginAnswer>(BackendRoutes.DeviceLogin, new DeviceLoginRequest { deviceId = deviceId }, null);
        return new TestPlayer(answer.playerId, answer.sessionToken, deviceId);
    }

    public async Task<LogEventAnswer> EventAsync(TestPlayer player, string eventKey, Action<LogEventRequest>? attributes = null, string? requestId = null)
    {
        // A fresh request id makes this an event of its own. Passing an id used before makes the
        // service replay the answer it stored.
        var request = new LogEventRequest(eventKey, requestId ?? Guid.NewGuid().ToString("N"));
        attributes?.Invoke(request);
        return await PostAsync<LogEventAnswer>(BackendRoutes.Events, request, player);
    }

    /// <summary>
    /// A positive amount takes from the balance and a negative one adds: -60 pays 60 coins.
    /// </summary>
    public Task<LogEventAnswer> SpendAsync(TestPlayer player, string currency, int amount, string reason, string? requestId = null) =>
        EventAsync(player, EventKeys.UseCurrency, r => r.SetString("currencyId", currency).SetInt("amount", amount).SetString("reason", reason), requestId);

    public async Task<AccountDetailsAnswer> AccountAsync(TestPlayer player)
    {
        using var response = await SendAsync(HttpMethod.Get, BackendRoutes.Account, null, player);
        return await ReadAsync<AccountDetailsAnswer>(response);
    }

    public async Task<Wallet> WalletAsync(TestPlayer player) => (await AccountAsync(player)).currencies;

    /// <summary>Sets a balance directly through the store (a ledgered change with reason "test").</summary>
    public async Task SetBalanceAsync(TestPlayer player, string currency, long balance)
    {
        var wallet = await WalletAsync(player);
        // The store takes a difference, not a target: going from 200 to 50 applies -150. If the
        // balance is right already, nothing is written and the ledger gets no row.
        var change = balance - wallet.Get(currency);
        if (change != 0)
        {
            var after = await Store.ApplyDirectChangeAsync(player.Id, currency, change, "test", "", 0, CancellationToken.None);
            // Fails if another change came between reading the wallet and writing, since the
            // result would then miss the target.
            Assert.Equal(balance, after);
        }
    }

    /// <summary>Runs a statement on the store behind the service's back, as an older version or an operator would.</summary>
    public async Task<int> ExecuteSqlAsync(string sql)
    {
        // The SQLite path must match the one StartAsync gives the host, or the statement would run
        // on a different file.
        System.Data.Common.DbConnection connection = _postgres is { } pg
            ? new Npgsql.NpgsqlConnection(pg)
            : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(Folder, "data", "backend.db")}");
        await using (connection)
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            // Gives the number of rows an UPDATE or INSERT touched, which tests also use as a
            // count.
            return await command.ExecuteNonQueryAsync();
        }
    }

    public Task<IReadOnlyList<LedgerEntry>> LedgerAsync(TestPlayer player) => Store.ReadLedgerAsync(player.Id, CancellationToken.None);

    /// <summary>
    /// For calls that must succeed, as ReadAsync fails the test on any status but 200. Tests that
    /// expect a refusal use SendAsync and look at the status.
    /// </summary>
    public async Task<T> PostAsync<T>(string route, object body, TestPlayer? player) where T : new()
    {
        using var response = await SendAsync(HttpMethod.Post, route, JsonRecords.ToJson(body), player);
        return await ReadAsync<T>(response);
    }

    /// <summary>
    /// An explicit token wins over the player's; with neither, the request goes out without an
    /// Authorization header. The caller disposes the response.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string route, string? json, TestPlayer? player, string? token = null)
    {
        using var request = new HttpRequestMessage(method, route);
        if (json is not null)
        {
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }
        if ((token ?? player?.Token) is { } t)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", t);
        }
        // The body is fully read before this returns, so disposing the request here leaves the
        // response readable.
        return await Http.SendAsync(request);
    }

    public static async Task<T> ReadAsync<T>(HttpResponseMessage response) where T : new()
    {
        var text = await response.Content.ReadAsStringAsync();
        // The body goes into the message, so a failed test shows what the service answered.
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{(int)response.StatusCode} {text}");
        return JsonRecords.FromJson<T>(text);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The host stops before its database and folder go, as it works on both until then.
        await Host.StopAsync();
        if (_postgres is not null)
        {
            await TestPostgres.DropDatabaseAsync(_postgres);
            // Cleared so that a second disposal does not drop the database again.
            _postgres = null;
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        // Whatever a test sent, the service answered it without an error in its log.
        if (Logs.Errors.FirstOrDefault() is { } error)
        {
            // Thrown last, when the cleanup is done. BackendFixture catches this type, so the
            // remaining backends are still disposed.
            throw new Xunit.Sdk.XunitException("the service logged an error: " + error);
        }
    }
}

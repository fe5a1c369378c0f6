/*
 * Measures how many currency spends a second the service sustains over HTTP, and how that compares
 * with the same balance change made directly on its store. RunAsync prepares a content folder and
 * a PostgreSQL server, then calls MeasureStoreAsync for each chosen store. That starts the service
 * as a child process, waits until it is healthy, logs in the clients and runs the phases in a
 * fixed order: warm-up, spends alone, mixed, bare store. The same Client objects pass through all
 * phases, so balances and completed patterns carry over from one to the next. Cleanup runs in the
 * reverse order of setup, since the service, the database and the cluster all depend on what was
 * made before them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Bench;

/// <summary>
/// ./bench backend [SECONDS] [sqlite|postgres|both] [CLIENTS]: on SQLite and on PostgreSQL, 64
/// logged-in clients send "UseCurrency" spends to the service on loopback (the headline), then
/// alternate spends and "patternCompleted" events of patterns they have not completed yet, and
/// 64 workers run bare store transactions (one balance update and one ledger row, no HTTP) for
/// the same time. The ratio is the service's spends per second over the bare store's
/// transactions; refusals are counted apart and are not in the headline.
/// </summary>
public static class BackendBench
{
    /// <summary>
    /// Set at most once, by Run before any work starts, and then read as the number of clients and,
    /// doubled, as the connection limit.
    /// </summary>
    private static int Clients = 64;
    // About the size of a real catalogue, so each player's records grow as a real player's would.
    private const int Patterns = 600;

    /// <summary>
    /// Arguments that cannot be used fall back silently: the duration to 20 seconds, the store to
    /// both, the client count to its initial value.
    /// </summary>
    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 20;
        // Null means both stores, so "both", a missing argument and an unknown word all act alike.
        var only = args.Length > 1 && args[1] is "sqlite" or "postgres" ? args[1] : null;
        if (args.Length > 2 && int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var clients) && clients > 0)
        {
            Clients = clients;
        }
        return RunAsync(TimeSpan.FromSeconds(seconds), only).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(TimeSpan duration, string? only)
    {
        var work = Directory.CreateTempSubdirectory("vostrel-backend-bench-").FullName;
        // The throwaway cluster runs as an unprivileged user, who must be able to reach its folder.
        if (!OperatingSystem.IsWindows())
        {
            // Owner may do everything, others may read and enter (755). The temporary folder is
            // created for its owner only, which would shut the cluster's user out.
            File.SetUnixFileMode(work, (UnixFileMode)0b111_101_101);
        }
        string? cluster = null;
        try
        {
            var content = WriteContent(Path.Combine(work, "content"));
            var admin = Environment.GetEnvironmentVariable("VOSTREL_TEST_POSTGRES");
            if (string.IsNullOrEmpty(admin))
            {
                // Assigned before the start is attempted, so the finally block runs the stop
                // command even if starting fails halfway.
                cluster = Path.Combine(work, "pg");
                admin = await StartClusterAsync(cluster);
            }
            Console.WriteLine($"backend: {Clients} clients, {duration.TotalSeconds:0} s per phase: UseCurrency spends alone, then spends alternating with patternCompleted");

            Result? sqlite = null;
            if (only is null or "sqlite")
            {
                sqlite = await MeasureStoreAsync("sqlite", StoreLocation.Sqlite(Path.Combine(work, "sqlite", "backend.db")), content, Path.Combine(work, "sqlite"), duration);
            }
            if (only == "sqlite")
            {
                // The result cannot be null here, because this choice of store always takes the
                // branch above.
                Console.WriteLine(Headline("sqlite", sqlite!));
                return 0;
            }
            var database = await CreateDatabaseAsync(admin);
            Result postgres;
            try
            {
                postgres = await MeasureStoreAsync("postgres", StoreLocation.Postgres(database), content, Path.Combine(work, "postgres"), duration);
            }
            finally
            {
                // Runs after MeasureStoreAsync has ended the service and disposed its own store,
                // and also when measuring threw, so a server supplied from outside is not left
                // with the benchmark's database.
                await DropDatabaseAsync(admin, database);
            }
            if (sqlite is not null)
            {
                // Held back until PostgreSQL has been measured, so both headlines stand together
                // at the end of the output.
                Console.WriteLine(Headline("sqlite", sqlite));
            }
            Console.WriteLine(Headline("postgres", postgres));
            return 0;
        }
        finally
        {
            // The cluster keeps its files inside the work folder, so it has to stop before that
            // folder is deleted.
            if (cluster is not null)
            {
                await RunScriptAsync("stop", cluster);
            }
            try
            {
                // Best effort: a file still held open leaves the folder behind but does not turn a
                // finished measurement into a failure.
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// The service figures come from the phase of spends alone; Ratio divides its accepted spends
    /// per second by the bare store's accepted transactions per second.
    /// </summary>
    private sealed record Result(double ServiceRps, double ServiceP99, double Ratio);

    private static string Headline(string store, Result r) =>
        string.Create(CultureInfo.InvariantCulture, $"UseCurrency {store} rps: {r.ServiceRps:0}, p99: {r.ServiceP99:0.0} ms, /store: {r.Ratio:0.00}");

    /// <summary>
    /// Measures one store from service start to service stop. The phases must not overlap, since
    /// they share the players, the machine and the store.
    /// </summary>
    private static async Task<Result> MeasureStoreAsync(string name, StoreLocation location, string content, string data, TimeSpan duration)
    {
        // The service runs as its own process, as an operator runs it (with its server GC), so
        // the load generator here does not share its heap or threads.
        var port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        using var server = StartServer(address, location, content, data);
        // A second opening of the store the service uses, from this process. It grants the clients
        // their coins and later runs the bare transactions on the same data.
        await using var store = BackendStores.Open(location);
        // A client has one request under way at a time, so twice the client count leaves room for
        // each to have a connection without queueing.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients * 2, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = address,
            Timeout = TimeSpan.FromSeconds(30),
        };
        try
        {
            await WaitForHealthAsync(http, server);

            var clients = new List<Client>();
            for (var i = 0; i < Clients; i++)
            {
                clients.Add(await NewClientAsync(http, store));
            }

            // A short warm-up so that connection pools and JIT are settled before anything is timed.
            await RunServiceAsync(http, store, clients, TimeSpan.FromSeconds(3), mixed: true);
            // Process caches its figures, so it is refreshed before each reading. The two readings
            // enclose the phase of spends alone and leave out the warm-up.
            server.Refresh();
            var cpuBefore = server.TotalProcessorTime;
            var spends = await RunServiceAsync(http, store, clients, duration, mixed: false);
            server.Refresh();
            var spendCpu = server.TotalProcessorTime - cpuBefore;
            var mixed = await RunServiceAsync(http, store, clients, duration, mixed: true);
            // The service is still running but gets no requests now, and the players are the ones
            // it has just served.
            var bare = await RunBareStoreAsync(store, clients, duration);

            // Only accepted spends count: 100,000 answers with 500 refused over 20 s give 4,975 a
            // second. The bare store's rate below is worked out the same way.
            var done = spends.Spend.Count - spends.SpendRefused;
            var serviceRps = done / spends.Elapsed.TotalSeconds;
            var storeRps = (bare.Latencies.Count - bare.Refused) / bare.Elapsed.TotalSeconds;
            Print($"{name} service UseCurrency alone", spends.Spend, spends.Elapsed, spends.SpendRefused);
            Print($"{name} service UseCurrency mixed", mixed.Spend, mixed.Elapsed, mixed.SpendRefused);
            Print($"{name} service patternCompleted mixed", mixed.Complete, mixed.Elapsed, mixed.CompleteRefused);
            Print($"{name} bare store transactions", bare.Latencies, bare.Elapsed, bare.Refused);
            // Processor time is spread over all answered spends, refused ones included, and the
            // maximum avoids a division by zero. Cores are processor time over wall time: 30 s
            // used in 20 s is 1.5.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name} service process CPU: {spendCpu.TotalMilliseconds / Math.Max(1, spends.Spend.Count):0.000} ms per spend ({spendCpu.TotalSeconds / spends.Elapsed.TotalSeconds:0.0} cores)"));
            var ratio = serviceRps / storeRps;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} ratio service spends/store: {ratio:0.00}"));
            return new Result(serviceRps, Percentile(spends.Spend, 0.99), ratio);
        }
        finally
        {
            // Waiting for the exit matters: the caller next drops the database or deletes the
            // folder, and a live process could still be using them.
            if (!server.HasExited)
            {
                server.Kill();
                await server.WaitForExitAsync();
            }
        }
    }

    private static Process StartServer(Uri address, StoreLocation location, string content, string data)
    {
        // The service's assembly is expected beside the benchmark's own, in the same output
        // folder.
        var dll = Path.Combine(AppContext.BaseDirectory, "Vostrel.Stitch.Server.dll");
        var store = location.Kind == StoreKind.Sqlite ? "sqlite:" + location.Target : "postgres:" + location.Target;
        // The login limits are set far above the client count because all logins come from this
        // one machine within moments, and more follow when a player runs out of patterns.
        var start = new ProcessStartInfo("dotnet",
        [
            dll, "--urls", address.ToString().TrimEnd('/'), "--store", store, "--content", content, "--data", data,
            "--log-level", "Warning", "--log-format", "text", "--login-burst", "10000", "--logins-per-minute", "10000",
        ])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("the service did not start");
        // Both streams must be read, or a full pipe would block the service in the middle of a
        // phase. The lines go to the error stream, which keeps standard output for the results.
        process.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) Console.Error.WriteLine("service: " + line); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) Console.Error.WriteLine("service: " + line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Polls with a pause of 100 ms between attempts. A refused connection only means the service
    /// is not listening yet, whereas an exited process ends the wait at once.
    /// </summary>
    private static async Task WaitForHealthAsync(HttpClient http, Process server)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (server.HasExited)
            {
                throw new InvalidOperationException($"the service exited with {server.ExitCode}");
            }
            try
            {
                using var response = await http.GetAsync(BackendRoutes.Health);
                if (response.IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        throw new TimeoutException("the service did not answer /health within 60 s");
    }

    /// <summary>
    /// Port 0 makes the system choose a free port. The listener is disposed on return, so the
    /// service can bind the number itself.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>One load client: its player, and the next pattern that player has not completed.</summary>
    private sealed class Client(string id, string token)
    {
        public string Id { get; set; } = id;

        public string Token { get; set; } = token;

        /// <summary>
        /// Matches the catalogue's ids, which start at 1, and carries over between phases, so the
        /// mixed phase goes on where the warm-up stopped.
        /// </summary>
        public int NextPattern { get; set; } = 1;
    }

    /// <summary>
    /// Logs in with a random device id, so that each call brings a new player rather than an
    /// earlier one. At 100 coins a spend, the grant covers 10,000,000 spends, so a run should not
    /// end up measuring refusals for lack of coins.
    /// </summary>
    private static async Task<Client> NewClientAsync(HttpClient http, IBackendStore store)
    {
        var login = JsonRecords.FromJson<DeviceLoginAnswer>(await PostAsync(http, BackendRoutes.DeviceLogin,
            JsonRecords.ToJson(new DeviceLoginRequest { deviceId = $"bench-device-{Guid.NewGuid():N}" }), null));
        // The bench's coins come straight from the store, as an operator's grant would.
        await store.ApplyDirectChangeAsync(login.playerId, Wallet.CoinsKey, 1_000_000_000, "bench", "", 0, CancellationToken.None);
        return new Client(login.playerId, login.sessionToken);
    }

    /// <summary>
    /// Replaced wherever it occurs in the template, so it must not match any other text there and
    /// must survive JSON encoding unchanged.
    /// </summary>
    private const string RequestIdMark = "request-id-mark";

    /// <summary>
    /// The amount equals the 100 coins RunBareStoreAsync takes per transaction, so both sides of
    /// the ratio make the same change to a balance.
    /// </summary>
    private static readonly string SpendTemplate = JsonRecords.ToJson(new LogEventRequest(EventKeys.UseCurrency, RequestIdMark)
        .SetString("currencyId", Wallet.CoinsKey).SetInt("amount", 100).SetString("reason", "booster"));

    /// <summary>
    /// Latencies are in milliseconds and include refused events; the refusal counts are kept apart
    /// so that callers can subtract them.
    /// </summary>
    private sealed record ServiceRun(List<double> Spend, List<double> Complete, int SpendRefused, int CompleteRefused, TimeSpan Elapsed);

    /// <summary>
    /// Each client sends one event after the other until the time is up: spends only, or spends
    /// alternating with completions of patterns its player has not completed (a client whose player
    /// has completed the whole catalogue goes on with a new player, outside the timed events).
    /// </summary>
    private static async Task<ServiceRun> RunServiceAsync(HttpClient http, IBackendStore store, List<Client> clients, TimeSpan duration, bool mixed)
    {
        // Each client's task writes only to its own index in these arrays, so no lock is needed;
        // they are merged once all tasks have ended.
        var spend = new List<double>[clients.Count];
        var complete = new List<double>[clients.Count];
        // The second index is 0 for spends and 1 for completions.
        var refused = new int[clients.Count, 2];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select((client, index) => Task.Run(async () =>
        {
            spend[index] = new List<double>(8192);
            complete[index] = new List<double>(4096);
            // The time is checked only before an event begins, so one under way at the deadline is
            // still finished and counted.
            for (var n = 0; clock.Elapsed < duration; n++)
            {
                // In a mixed run even rounds spend and odd ones complete a pattern, starting with
                // a spend.
                var isSpend = !mixed || n % 2 == 0;
                // After the 600th completion NextPattern is 601, which the catalogue does not
                // have. The client object is refilled in place, so later phases also use the new
                // player.
                if (!isSpend && client.NextPattern > Patterns)
                {
                    var fresh = await NewClientAsync(http, store);
                    (client.Id, client.Token, client.NextPattern) = (fresh.Id, fresh.Token, 1);
                }
                // Spends are the template with a fresh request id: the load generator shares the
                // machine with the service, so it spends as little as it can on each request.
                var body = isSpend
                    ? SpendTemplate.Replace(RequestIdMark, Guid.NewGuid().ToString("N"), StringComparison.Ordinal)
                    : JsonRecords.ToJson(new LogEventRequest(EventKeys.PatternCompleted, Guid.NewGuid().ToString("N")).SetInt("patternId", client.NextPattern++));
                // Taken after the body is built, so the latency covers the exchange with the
                // service and not the preparation.
                var started = Stopwatch.GetTimestamp();
                var answer = await PostAsync(http, BackendRoutes.Events, body, client.Token);
                var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                (isSpend ? spend : complete)[index].Add(ms);
                // A refusal arrives with status 200 and is known only by this flag. Searching the
                // text is cheaper than parsing it, but relies on the JSON having no space after
                // the colon.
                if (answer.Contains("\"hasErrors\":true", StringComparison.Ordinal))
                {
                    refused[index, isSpend ? 0 : 1]++;
                }
            }
        })));
        // Read after the last client has finished, so the rate is divided by the time really
        // taken, which runs a little past the requested duration.
        var elapsed = clock.Elapsed;
        var spendRefused = 0;
        var completeRefused = 0;
        for (var i = 0; i < clients.Count; i++)
        {
            spendRefused += refused[i, 0];
            completeRefused += refused[i, 1];
        }
        return new ServiceRun([.. spend.SelectMany(l => l)], [.. complete.SelectMany(l => l)], spendRefused, completeRefused, elapsed);
    }

    private sealed record StoreRun(List<double> Latencies, int Refused, TimeSpan Elapsed);

    /// <summary>
    /// The counterpart of RunServiceAsync without HTTP: one worker per player, each awaiting its
    /// transaction before the next, so as many run at once as there were clients.
    /// </summary>
    private static async Task<StoreRun> RunBareStoreAsync(IBackendStore store, List<Client> players, TimeSpan duration)
    {
        var latencies = new List<double>[players.Count];
        var refused = new int[players.Count];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select((player, index) => Task.Run(async () =>
        {
            latencies[index] = new List<double>(8192);
            while (clock.Elapsed < duration)
            {
                var started = Stopwatch.GetTimestamp();
                var after = await store.ApplyDirectChangeAsync(player.Id, Wallet.CoinsKey, -100, "bench", "", 0, CancellationToken.None);
                latencies[index].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                // The store answers null when it does not apply the change; the attempt keeps its
                // latency but is left out of the rate.
                if (after is null)
                {
                    refused[index]++;
                }
            }
        })));
        return new StoreRun([.. latencies.SelectMany(l => l)], refused.Sum(), clock.Elapsed);
    }

    /// <summary>
    /// Returns the body of a 200 answer and throws on any other status, which makes the whole phase
    /// fail instead of counting a broken request as done. The token is null only for the login,
    /// which is what obtains one.
    /// </summary>
    private static async Task<string> PostAsync(HttpClient http, string route, string json, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, route) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (token is not null)
        {
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        }
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new InvalidOperationException($"{route}: {(int)response.StatusCode} {text}");
        }
        return text;
    }

    /// <summary>
    /// The rate printed here counts every answered request, refused ones too, so it can be higher
    /// than the headline's.
    /// </summary>
    private static void Print(string what, List<double> latencies, TimeSpan elapsed, int refused) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {latencies.Count / elapsed.TotalSeconds:0} rps, p50 {Percentile(latencies, 0.50):0.00} ms, p99 {Percentile(latencies, 0.99):0.00} ms, {latencies.Count} done, {refused} refused"));

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, without interpolation: for 250 values and 0.99,
    /// 247.5 rounds up to rank 248, which is index 247. An empty list gives 0, so a phase with no
    /// samples can still be printed.
    /// </summary>
    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    }

    /// <summary>A catalogue of one free album with many patterns, so completions keep earning.</summary>
    private static string WriteContent(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "catalogue"));
        Directory.CreateDirectory(Path.Combine(folder, "config"));
        // The album and the pattern list are both built from these ids, and RunServiceAsync counts
        // through the same range, so the three have to agree.
        var ids = Enumerable.Range(1, Patterns).ToList();
        var structure = new CategoryAlbumStructure
        {
            categories = [new Category { Name = "NEW", Id = 1, Albums = [1] }],
            albums = [new Album { Id = 1, Name = "Bench", PatternsId = ids }],
        };
        var patterns = new PatternsList { patternsMeta = [.. ids.Select(i => new PatternMeta(i, "NEW", 32, 32, 8))] };
        File.WriteAllText(Path.Combine(folder, "catalogue", "Structure.json"), JsonRecords.ToJson(structure));
        File.WriteAllText(Path.Combine(folder, "catalogue", "Patterns.json"), JsonRecords.ToJson(patterns));
        // Sets the reward for completing a pattern, so completions change the balance as well as
        // the player's progress.
        File.WriteAllText(Path.Combine(folder, "config", "generalset.json"), new JsonObject { ["GeneralGameConfig"] = new JsonObject { ["CompleteReward"] = 20 } }.ToJsonString());
        return folder;
    }

    private static async Task<string> CreateDatabaseAsync(string admin)
    {
        // Twelve random hex digits keep runs that share one server from colliding.
        var name = "vostrel_bench_" + Guid.NewGuid().ToString("N")[..12];
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        // The name is hex digits made here; identifiers cannot be parameters.
        await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await command.ExecuteNonQueryAsync();
        // Keeps the server and login of the administrator's string but points to the new database.
        // The pool limit of 200 leaves the default 64 clients room for a connection each.
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 200 }.ToString();
    }

    private static async Task DropDatabaseAsync(string admin, string database)
    {
        // Closes the idle connections this process still pools, some of them to the database about
        // to go.
        NpgsqlConnection.ClearAllPools();
        var name = new NpgsqlConnectionStringBuilder(database).Database;
        // Connects through the administrator's string, because PostgreSQL refuses to drop the
        // database a session is connected to. FORCE ends any sessions still open there, such as
        // those of the killed service.
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<string> StartClusterAsync(string folder)
    {
        var output = await RunScriptAsync("start", folder);
        const string prefix = "VOSTREL_TEST_POSTGRES=";
        // The script may print other lines as well; only the first one with the prefix is used.
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))
            ?? throw new InvalidOperationException("scripts/postgres.sh printed no connection string: " + output);
        // Drops the prefix and any surrounding quotes, so VOSTREL_TEST_POSTGRES='Host=x' becomes
        // Host=x.
        return line[prefix.Length..].Trim().Trim('\'', '"');
    }

    /// <summary>
    /// Runs one command of the cluster script and returns what it printed. A non-zero exit code
    /// throws with the script's error text.
    /// </summary>
    private static async Task<string> RunScriptAsync(string command, string folder)
    {
        var script = FindScript();
        var start = new ProcessStartInfo("bash", [script, command, folder]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("bash did not start");
        var output = await process.StandardOutput.ReadToEndAsync();
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"scripts/postgres.sh {command} failed: {error}");
        }
        return output;
    }

    private static string FindScript()
    {
        // Climbs from the output folder towards the root, so the script is found however deep the
        // build output lies. The parent of the root is null, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scripts", "postgres.sh");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("scripts/postgres.sh not found above " + AppContext.BaseDirectory);
    }
}

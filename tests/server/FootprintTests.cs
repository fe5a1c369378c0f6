/*
 * Checks that what a player can leave on the server stays limited: uploads, analytics, sessions,
 * kept answers and open message streams. The tests start their own backends with small limits,
 * fill them past the edge, then compare the answers with the rows and files that remain.
 * StartAsync switches the background pruning off so that a test can call PruneAsync itself and
 * count what it removed, while one test leaves it on to see it run. Days pass by advancing a test
 * clock.
 */
using System.Net;
using System.Net.Http.Headers;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Hosting;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>Every player's rows stay bounded: the day's allowances, the session cap, pruning and the stream cap.</summary>
public sealed class FootprintTests
{
    // The pruning job would also run on its own as the clock moves; here only the test runs it.
    private static Task<TestBackend> StartAsync(string store, Microsoft.Extensions.Time.Testing.FakeTimeProvider clock, Action<BackendOptions> configure) =>
        TestBackend.StartAsync(store, clock, configure: o =>
        {
            // Set before the caller's options are applied, so a test could still choose another
            // interval.
            o.PruneInterval = TimeSpan.Zero;
            configure(o);
        });

    /// <summary>
    /// Does a whole upload in two steps: asks for an address with the player's session, then posts
    /// a form of the given size to it. A refusal can come from either step, and the caller sees
    /// just one response, which it must dispose.
    /// </summary>
    private static async Task<HttpResponseMessage> UploadAsync(TestBackend backend, TestPlayer player, int bytes)
    {
        using var address = await backend.SendAsync(HttpMethod.Post, BackendRoutes.UploadAddress, null, player);
        if (address.StatusCode != HttpStatusCode.OK)
        {
            // The address response is disposed when this method returns, so its status and body
            // are copied into a new response that the caller can still read.
            return new HttpResponseMessage(address.StatusCode) { Content = new StringContent(await address.Content.ReadAsStringAsync()) };
        }
        var url = (await TestBackend.ReadAsync<UploadAddressAnswer>(address)).url;
        // The form has another field ahead of the file, so the receiver must find the file part
        // and not take the first one.
        var form = new MultipartFormDataContent { { new StringContent("someData"), "someField" }, { new ByteArrayContent(new byte[bytes]), "file", "log.txt" } };
        // No session is attached here: the address itself is what lets the bytes in.
        return await backend.Http.PostAsync(url, form);
    }

    private static async Task<string> ErrorOf(HttpResponseMessage response) =>
        JsonRecords.FromJson<ErrorAnswer>(await response.Content.ReadAsStringAsync()).error;

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_flood_of_uploads_is_refused_past_the_days_count_and_bytes(string store)
    {
        var clock = TestBackend.NewClock();
        await using var backend = await StartAsync(store, clock, o =>
        {
            // Twenty uploads of 100 KiB come to about 2 MiB, far below the 20 MiB allowed, so here
            // the count runs out first.
            o.MaxUploadsPerDay = 20;
            o.MaxUploadBytesPerDay = 20L * 1024 * 1024;
        });
        var p = await backend.LoginAsync();

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 40; i++)
        {
            using var response = await UploadAsync(backend, p, 100 * 1024);
            statuses.Add(response.StatusCode);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                Assert.Equal(ErrorCodes.QuotaExceeded, await ErrorOf(response));
            }
        }

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 20).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 20)), statuses);
        Assert.Equal(20, (await backend.Store.ListUploadsAsync(p.Id, CancellationToken.None)).Count);
        // Rows and files are counted apart, because a refused upload could leave a file without a
        // row or a row without a file.
        Assert.Equal(20, Directory.GetFiles(Path.Combine(backend.Host.Options.UploadsFolder, p.Id)).Length);
        // The allowance belongs to a day, so the same upload passes again on the next one.
        clock.Advance(TimeSpan.FromDays(1));
        using var tomorrow = await UploadAsync(backend, p, 100 * 1024);
        Assert.Equal(HttpStatusCode.OK, tomorrow.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task The_days_bytes_hold_even_within_the_count_and_unused_addresses_are_pruned(string store)
    {
        var clock = TestBackend.NewClock();
        // Two uploads take 200 KiB of the 250, and a third would make 300, so it is refused
        // although only two uploads were made.
        await using var backend = await StartAsync(store, clock, o => o.MaxUploadBytesPerDay = 250 * 1024);
        var p = await backend.LoginAsync();

        using var first = await UploadAsync(backend, p, 100 * 1024);
        using var second = await UploadAsync(backend, p, 100 * 1024);
        using var third = await UploadAsync(backend, p, 100 * 1024);
        // Five addresses are requested and never used. They are still handed out with 200 of the
        // 250 KiB gone, as the pruned count shows.
        for (var i = 0; i < 5; i++)
        {
            (await backend.SendAsync(HttpMethod.Post, BackendRoutes.UploadAddress, null, p)).Dispose();
        }
        // One minute past the lifetime, so the unused addresses have surely expired when the
        // pruning runs.
        clock.Advance(Uploads.UploadsApi.AddressLifetime + TimeSpan.FromMinutes(1));
        var pruned = await backend.Host.PruneAsync();

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (first.StatusCode, second.StatusCode));
        Assert.Equal((HttpStatusCode.TooManyRequests, ErrorCodes.QuotaExceeded), (third.StatusCode, await ErrorOf(third)));
        // Exactly the five unused addresses go. The upload that was refused adds none to the
        // count, and the two finished uploads stay listed.
        Assert.Equal(5, pruned.UploadTickets);
        Assert.Equal(2, (await backend.Store.ListUploadsAsync(p.Id, CancellationToken.None)).Count);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Uploads_posted_at_once_never_take_the_player_past_the_days_bytes(string store)
    {
        const int size = 100 * 1024, fit = 5, posted = 16;
        var clock = TestBackend.NewClock();
        await using var backend = await StartAsync(store, clock, o =>
        {
            o.MaxUploadsPerDay = 100;
            // Room for five uploads and half of another: 563,200 bytes, where six would need
            // 614,400. The spare half keeps the result from hanging on whether the limit itself is
            // included, and the count limit of 100 is out of reach.
            o.MaxUploadBytesPerDay = fit * size + size / 2;
        });
        var p = await backend.LoginAsync();
        // Every address is handed out before any byte arrives, so each passes the address's check.
        var urls = new List<string>();
        for (var i = 0; i < posted; i++)
        {
            using var address = await backend.SendAsync(HttpMethod.Post, BackendRoutes.UploadAddress, null, p);
            urls.Add((await TestBackend.ReadAsync<UploadAddressAnswer>(address)).url);
        }

        // The sixteen posts run at the same time. A server that read the day's total first and
        // added to it later would let several through on the same old total, so exactly five
        // successes show that check and booking act as one.
        var statuses = await Task.WhenAll(urls.Select(url => Task.Run(async () =>
        {
            var form = new MultipartFormDataContent { { new ByteArrayContent(new byte[size]), "file", "log.txt" } };
            using var response = await backend.Http.PostAsync(url, form);
            return response.StatusCode;
        })));

        Assert.Equal(fit, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(posted - fit, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        Assert.Equal(fit, (await backend.Store.ListUploadsAsync(p.Id, CancellationToken.None)).Count);
        // A refused upload leaves no file behind.
        Assert.Equal(fit, Directory.GetFiles(Path.Combine(backend.Host.Options.UploadsFolder, p.Id)).Length);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Analytics_are_capped_per_player_and_day_and_pruned_after_their_days(string store)
    {
        var clock = TestBackend.NewClock();
        await using var backend = await StartAsync(store, clock, o =>
        {
            o.MaxAnalyticsPerDay = 150;
            o.AnalyticsRetentionDays = 10;
        });
        var p = await backend.LoginAsync();
        var other = await backend.LoginAsync();
        // Builds a request with n events of one name, numbered by their parameter.
        string Batch(int n) => JsonRecords.ToJson(new AnalyticsRequest
        {
            events = [.. Enumerable.Range(0, n).Select(i => new AnalyticsEvent { name = "level_end", parameters = new() { ["i"] = i } })],
        });

        var statuses = new List<HttpStatusCode>();
        // With a cap of 150: 100 is taken, another 100 would make 200 and is refused whole, 50
        // fills the day to exactly 150, and 1 more is refused. The refused batch did not count, or
        // the 50 would fail. The other player's 100 has a cap of its own.
        foreach (var (player, n) in new[] { (p, 100), (p, 100), (p, 50), (p, 1), (other, 100) })
        {
            using var response = await backend.SendAsync(HttpMethod.Post, BackendRoutes.Analytics, Batch(n), player);
            statuses.Add(response.StatusCode);
        }
        clock.Advance(TimeSpan.FromDays(1));
        using var nextDay = await backend.SendAsync(HttpMethod.Post, BackendRoutes.Analytics, Batch(100), p);
        // The first day's events are now eleven days old and the next day's exactly ten. The
        // pruned 250 are 150 from p and 100 from the other player.
        clock.Advance(TimeSpan.FromDays(10));
        var pruned = await backend.Host.PruneAsync();

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.OK], statuses);
        Assert.Equal(HttpStatusCode.OK, nextDay.StatusCode);
        // The first day's 250 events are older than ten days; the next day's 100 are not yet.
        Assert.Equal(250, pruned.AnalyticsEvents);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_player_keeps_a_few_sessions_and_an_ended_one_answers_401(string store)
    {
        var clock = TestBackend.NewClock();
        await using var backend = await StartAsync(store, clock, o => o.MaxSessionsPerPlayer = 3);
        var first = await backend.LoginAsync();
        // The service has read this session once already.
        Assert.Equal(HttpStatusCode.OK, (await backend.SendAsync(HttpMethod.Get, BackendRoutes.Account, null, first)).StatusCode);

        var later = new List<TestPlayer>();
        for (var i = 0; i < 4; i++)
        {
            // A second between logins gives the sessions different start times, so it is clear
            // which one is the oldest.
            clock.Advance(TimeSpan.FromSeconds(1));
            later.Add(await backend.LoginAsync(first.DeviceId));
        }

        var statuses = new List<HttpStatusCode>();
        // Five sessions in order of age, with room for three: the two oldest must be refused and
        // the three newest accepted.
        foreach (var session in later.Prepend(first))
        {
            using var response = await backend.SendAsync(HttpMethod.Get, BackendRoutes.Account, null, session);
            statuses.Add(response.StatusCode);
        }
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK], statuses);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_session_ended_through_one_process_is_refused_at_once_by_another_on_the_same_store(string store)
    {
        var clock = TestBackend.NewClock();
        await using var a = await StartAsync(store, clock, o => o.MaxSessionsPerPlayer = 1);
        // The second backend takes over the first one's Store option, so both work on one store,
        // whichever store the theory is running.
        await using var b = await StartAsync(Stores.Sqlite, clock, o =>
        {
            o.MaxSessionsPerPlayer = 1;
            o.Store = a.Host.Options.Store;
        });
        var first = await a.LoginAsync();
        // The second backend accepts the session once before it ends. If it went on trusting what
        // it had seen, the request after the new login would still pass.
        using (var known = await b.SendAsync(HttpMethod.Get, BackendRoutes.Account, null, first))
        {
            Assert.Equal(HttpStatusCode.OK, known.StatusCode);
        }

        clock.Advance(TimeSpan.FromSeconds(1));
        // With one session allowed per player, this login on the first backend ends the earlier
        // session.
        var second = await a.LoginAsync(first.DeviceId);

        using var ended = await b.SendAsync(HttpMethod.Get, BackendRoutes.Account, null, first);
        using var current = await b.SendAsync(HttpMethod.Get, BackendRoutes.Account, null, second);
        Assert.Equal((HttpStatusCode.Unauthorized, HttpStatusCode.OK), (ended.StatusCode, current.StatusCode));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Pruning_removes_expired_sessions_and_old_kept_answers(string store)
    {
        var clock = TestBackend.NewClock();
        await using var backend = await StartAsync(store, clock, o => o.IdempotencyRetentionDays = 30);
        var p = await backend.LoginAsync();
        // The request id matters here: the answer to a spend is kept under it, and these kept
        // answers are what the pruning counts.
        await backend.SpendAsync(p, "Coins", 100, "booster", "old-spend");

        clock.Advance(TimeSpan.FromDays(31));
        var recent = await backend.LoginAsync(p.DeviceId);
        await backend.SpendAsync(recent, "Coins", 100, "booster", "new-spend");
        // After 31 days the first spend's answer is past its 30 days, while the one just made is
        // not. Both sessions are still valid, hence 0 sessions and 1 answer.
        var first = await backend.Host.PruneAsync();
        clock.Advance(TimeSpan.FromDays(100));
        // After 100 more days both sessions have expired, one from each login, and so has the
        // second spend's answer.
        var second = await backend.Host.PruneAsync();

        Assert.Equal((0, 1), (first.Sessions, first.KeptAnswers));
        Assert.Equal((2, 1), (second.Sessions, second.KeptAnswers));
        Assert.Equal(HttpStatusCode.Unauthorized, (await backend.SendAsync(HttpMethod.Get, BackendRoutes.Account, null, recent)).StatusCode);
        var again = await backend.LoginAsync(p.DeviceId);
        // The start coins were 200 and two spends took 100 each. A balance of 0 shows that pruning
        // neither undid a spend nor made the returning device a new player with a new wallet.
        Assert.Equal(0, (await backend.WalletAsync(again)).Coins);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task The_pruning_job_runs_on_its_own(string store)
    {
        var clock = TestBackend.NewClock();
        await using var backend = await TestBackend.StartAsync(store, clock, configure: o => o.PruneInterval = TimeSpan.FromHours(1));
        var p = await backend.LoginAsync();
        // The store finds sessions by hash, so the hash is worked out here to watch the row
        // itself. Asking over HTTP would answer 401 for an expired session whether or not it had
        // been removed.
        var hash = Auth.SessionTokens.Hash(p.Token);

        clock.Advance(TimeSpan.FromDays(91));

        // Advancing the clock makes the job due, but it runs in the background in real time. The
        // loop therefore polls for up to 200 times 25 ms, about five seconds, and stops as soon as
        // the row is gone.
        for (var i = 0; i < 200 && await backend.Store.FindSessionAsync(hash, CancellationToken.None) is not null; i++)
        {
            await Task.Delay(25);
        }
        Assert.Null(await backend.Store.FindSessionAsync(hash, CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_new_message_stream_past_the_limit_closes_the_oldest(string store)
    {
        await using var backend = await StartAsync(store, TestBackend.NewClock(), o => o.MaxStreamsPerPlayer = 2);
        var p = await backend.LoginAsync();
        // A real time limit: if the oldest stream were never closed, reading it to its end would
        // wait forever.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));

        var streams = new List<(HttpResponseMessage Response, StreamReader Reader)>();
        for (var i = 0; i < 3; i++)
        {
            var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.MessageStream);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
            // Returns once the headers are in. By default the client would wait for the whole
            // body, which an open stream does not finish.
            var response = await backend.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            var reader = new StreamReader(await response.Content.ReadAsStreamAsync(timeout.Token));
            // Waiting for the greeting shows that this stream is open before the next is
            // requested, so their order of age is certain.
            Assert.Equal(": connected", await reader.ReadLineAsync(timeout.Token));
            streams.Add((response, reader));
        }

        // The oldest stream ends; the newest one is served.
        await streams[0].Reader.ReadToEndAsync(timeout.Token);
        // Skips lines until the first one with data. A null means that the stream ended, which
        // stops the loop as well.
        string? line;
        do
        {
            line = await streams[2].Reader.ReadLineAsync(timeout.Token);
        }
        while (line is not null && !line.StartsWith("data: ", StringComparison.Ordinal));
        // The prefix "data: " is six characters long, and the JSON begins right after it. The
        // message is the welcome waiting for a new player, so the newest stream really delivers.
        Assert.Equal("Welcome", JsonRecords.FromJson<ScriptMessage>(line![6..]).extCode);
        foreach (var (response, reader) in streams)
        {
            reader.Dispose();
            response.Dispose();
        }
    }
}

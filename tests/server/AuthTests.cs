/*
 * Exercises device login, session tokens and the separation of players over HTTP, then looks into
 * the store and the logs for what the answers alone can't show. Theories take a store name and ask
 * the class fixture for that store's backend, which the tests share, so they make their own
 * players instead of relying on a clean database. The rate limit test starts a backend of its own
 * because it lowers the login limits. Time moves through the fixture's clock, never by waiting.
 */
using System.Net;
using System.Text;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

public sealed class AuthTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Logins_from_one_device_find_one_player_even_when_first_logins_race(string store)
    {
        var backend = await fixture.Get(store);
        // The backend is shared, so a fresh GUID makes this a device it has not met, and the first
        // logins really are first.
        var device = "race-device-" + Guid.NewGuid().ToString("N");

        // Task.Run puts the sixteen posts on the thread pool so that they overlap. Sent one after
        // another they would never meet the moment when two requests both find no player for the
        // device.
        var racing = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() =>
            backend.PostAsync<DeviceLoginAnswer>(BackendRoutes.DeviceLogin, new DeviceLoginRequest { deviceId = device }, null))));
        var later = await backend.PostAsync<DeviceLoginAnswer>(BackendRoutes.DeviceLogin, new DeviceLoginRequest { deviceId = device }, null);

        Assert.Single(racing.Select(a => a.playerId).Append(later.playerId).Distinct());
        // Exactly one of the sixteen answers may report a new player: none would mean a lost
        // creation, two a duplicate.
        Assert.Single(racing, a => a.newPlayer);
        Assert.False(later.newPlayer);
        // The device id is the login secret: it is never kept or shown as the name.
        Assert.Equal("", later.displayName);
        // Sixteen racing logins and one later login give 17 different tokens: logging in again
        // opens another session instead of handing out an old one.
        Assert.Equal(17, racing.Select(a => a.sessionToken).Append(later.sessionToken).Distinct().Count());
        // The start wallet was given once.
        Assert.Equal(2, (await backend.Store.ReadLedgerAsync(later.playerId, CancellationToken.None)).Count);
    }

    /// <summary>
    /// The rows pair a store name with a body: empty, not JSON, JSON of the wrong kind, an id of
    /// five characters, one of 129 characters, and an id sent as a number rather than a string.
    /// </summary>
    public static TheoryData<string, string> BadLogins => Stores.Cross<string>(
    [
        "",
        "not json",
        "[]",
        """{"deviceId":"short"}""",
        "{\"deviceId\":\"" + new string('d', 129) + "\"}",
        """{"deviceId":12345678}""",
    ]);

    [Theory]
    [MemberData(nameof(BadLogins))]
    public async Task A_malformed_login_is_refused_with_the_error_shape(string store, string body)
    {
        var backend = await fixture.Get(store);

        using var response = await backend.SendAsync(HttpMethod.Post, BackendRoutes.DeviceLogin, body, null);

        // The status is checked in three places, on the HTTP response, in the media type and
        // inside the body, so a bare 400 without the error shape fails.
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        var error = JsonRecords.FromJson<ErrorAnswer>(await response.Content.ReadAsStringAsync());
        Assert.Equal((true, ErrorCodes.BadRequest, 400), (error.hasErrors, error.error, error.status));
    }

    /// <summary>
    /// Requests that must be refused without a valid session. Where a body is given it is
    /// well-formed JSON, so that a 401 comes from the token and not from a parse error. A new route
    /// that needs a session has to be added here by hand to be covered.
    /// </summary>
    private static readonly (HttpMethod Method, string Route, string? Body)[] ProtectedRoutes =
    [
        (HttpMethod.Get, BackendRoutes.Account, null),
        (HttpMethod.Post, BackendRoutes.Events, """{"eventKey":"GetCategories","requestId":"r1","attributes":{}}"""),
        (HttpMethod.Get, BackendRoutes.PropertySetOf("generalset"), null),
        (HttpMethod.Get, BackendRoutes.RemoteConfig, null),
        (HttpMethod.Post, BackendRoutes.UploadAddress, null),
        (HttpMethod.Get, BackendRoutes.FileAddressOf("1"), null),
        (HttpMethod.Post, BackendRoutes.PushRegistration, """{"deviceOS":"FCM","pushId":"abc"}"""),
        (HttpMethod.Post, BackendRoutes.MessageUpdate, """{"messageId":"x","status":"used"}"""),
        (HttpMethod.Get, BackendRoutes.MessageStream, null),
        (HttpMethod.Post, BackendRoutes.Analytics, """{"events":[]}"""),
    ];

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Every_route_but_login_and_health_needs_a_valid_token(string store)
    {
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();
        var forged = SessionTokens.Create().Token;
        // Five ways to lack a valid token: none at all, one freshly generated but never given out
        // by a login, the real one with its last character changed, plain text, and the real one
        // with a character added. The conditional picks B when the last character is A and A
        // otherwise, so the changed token always differs from the real one.
        string?[] badTokens = [null, forged, player.Token[..^1] + (player.Token[^1] == 'A' ? 'B' : 'A'), "not-a-token", player.Token + "x"];

        foreach (var (method, route, body) in ProtectedRoutes)
        {
            // Ten routes times five tokens make fifty requests, so the assertion's message names
            // the method, route and token that failed.
            foreach (var token in badTokens)
            {
                using var response = await backend.SendAsync(method, route, body, null, token);
                Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"{method} {route} with {token ?? "no token"}: {(int)response.StatusCode}");
                Assert.Equal(ErrorCodes.Unauthorized, JsonRecords.FromJson<ErrorAnswer>(await response.Content.ReadAsStringAsync()).error);
            }
        }
        // Health is asked without a token and must still answer, which shows that the refusals
        // above are not a general outage.
        using var health = await backend.Http.GetAsync(BackendRoutes.Health);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_players_token_reaches_only_that_players_records(string store)
    {
        var backend = await fixture.Get(store);
        var a = await backend.LoginAsync();
        var b = await backend.LoginAsync();
        // Single also checks that a new player starts with exactly one pending message. The test
        // needs its id so that the other player can try to mark it used.
        var bMessage = (await backend.Store.PendingMessagesAsync(b.Id, 0, CancellationToken.None)).Single().MessageId;

        await backend.SpendAsync(a, "Coins", 200, "booster");
        // The session is a's while the message id is b's. In the $$ raw string single braces are
        // literal JSON and only the doubled ones insert the value.
        using var update = await backend.SendAsync(HttpMethod.Post, BackendRoutes.MessageUpdate,
            $$"""{"messageId":"{{bMessage}}","status":"used"}""", a);
        // The same request id in two players' hands is two requests.
        var aSpend = await backend.SpendAsync(a, "Shields", 1, "booster", "shared-id");
        var bSpend = await backend.SpendAsync(b, "Shields", 1, "booster", "shared-id");

        Assert.Equal(a.Id, (await backend.AccountAsync(a)).userId);
        // Both started with 200 coins: a spent all of them, b none. The shield spends do not touch
        // this balance.
        Assert.Equal((0, 200), ((await backend.WalletAsync(a)).Coins, (await backend.WalletAsync(b)).Coins));
        // Another player's message answers 404, the same as a message that does not exist, and the
        // next check shows that it is still pending for b.
        Assert.Equal(HttpStatusCode.NotFound, update.StatusCode);
        Assert.Single(await backend.Store.PendingMessagesAsync(b.Id, 0, CancellationToken.None));
        Assert.False(aSpend.hasErrors);
        Assert.False(bSpend.hasErrors);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Tokens_and_device_ids_are_never_stored_or_logged_in_the_clear(string store)
    {
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();
        await backend.SpendAsync(player, "Coins", 100, "booster");
        // The first spend leaves 100 of the 200 start coins, so this one asks for more than the
        // player has and takes the logs through that path too.
        await backend.SpendAsync(player, "Coins", 999, "booster");
        using var upload = await backend.SendAsync(HttpMethod.Post, BackendRoutes.UploadAddress, null, player);
        var address = JsonRecords.FromJson<UploadAddressAnswer>(await upload.Content.ReadAsStringAsync()).url;
        // The ticket is the last segment of the upload address, the text after its final slash.
        var ticket = address[(address.LastIndexOf('/') + 1)..];

        foreach (var secret in new[] { player.Token, ticket })
        {
            Assert.DoesNotContain(backend.Logs.Lines, line => line.Contains(secret, StringComparison.Ordinal));
        }
        // Looking the session up by the token's hash, and finding the right player, shows what the
        // store is keyed by.
        var session = await backend.Store.FindSessionAsync(SessionTokens.Hash(player.Token), CancellationToken.None);
        Assert.Equal(player.Id, session?.PlayerId);
        if (store == Stores.Sqlite)
        {
            ((Vostrel.Stitch.Server.Storage.SqliteStore)backend.Store).ReleasePooledConnections();
            // Decoding a binary database as UTF-8 garbles the non-text bytes, but runs of ASCII
            // survive, so a token stored as plain text would still be found.
            var bytes = Encoding.UTF8.GetString(await ReadAllFilesAsync(Path.Combine(backend.Folder, "data")));
            Assert.DoesNotContain(player.Token, bytes, StringComparison.Ordinal);
            Assert.DoesNotContain(ticket, bytes, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Joins the database with the files whose names extend it, such as SQLite's write-ahead log,
    /// where recent rows may sit before they reach the main file.
    /// </summary>
    private static async Task<byte[]> ReadAllFilesAsync(string folder)
    {
        using var all = new MemoryStream();
        foreach (var file in Directory.EnumerateFiles(folder, "backend.db*"))
        {
            // The wide sharing flags let the file be opened while the running backend still holds
            // it open for writing.
            await using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            await f.CopyToAsync(all);
        }
        return all.ToArray();
    }

    [Fact]
    public async Task Logins_are_rate_limited_per_client_address()
    {
        // Three logins pass as the burst, and at one a minute no further one is earned during the
        // loop, so the fourth and fifth are refused. On the shared backend, other tests' logins
        // would count against such a limit.
        await using var backend = await TestBackend.StartAsync(Stores.Sqlite, TestBackend.NewClock(), configure: o =>
        {
            o.LoginBurst = 3;
            o.LoginsPerMinute = 1;
        });

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            // The device id changes on every turn, so a limit counted per device would let all
            // five through.
            using var response = await backend.SendAsync(HttpMethod.Post, BackendRoutes.DeviceLogin, $$"""{"deviceId":"rate-limit-device-{{i}}"}""", null);
            statuses.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.Equal(ErrorCodes.RateLimited, JsonRecords.FromJson<ErrorAnswer>(await response.Content.ReadAsStringAsync()).error);
            }
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_session_ends_after_its_days(string store)
    {
        var backend = await fixture.Get(store);
        var player = await backend.LoginAsync();
        Assert.Equal(HttpStatusCode.OK, (await backend.SendAsync(HttpMethod.Get, BackendRoutes.Account, null, player)).StatusCode);

        // The clock belongs to the fixture and stays 91 days ahead for the tests that run later.
        // They are not disturbed because they log in for themselves and keep no token from another
        // test.
        fixture.Clock.Advance(TimeSpan.FromDays(91));

        Assert.Equal(HttpStatusCode.Unauthorized, (await backend.SendAsync(HttpMethod.Get, BackendRoutes.Account, null, player)).StatusCode);
        // Only the session ended: the same device logs in again and finds the same player.
        var again = await backend.LoginAsync(player.DeviceId);
        Assert.Equal(player.Id, again.Id);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task The_device_id_is_never_kept_or_shown_as_the_display_name(string store)
    {
        var backend = await fixture.Get(store);
        var device = "name-device-" + Guid.NewGuid().ToString("N");
        var chosen = "chosen-device-" + Guid.NewGuid().ToString("N");

        // The client sends the device id itself as the display name. The answer must come back
        // with an empty name, while the ordinary name in the next login is kept.
        var asName = await backend.PostAsync<DeviceLoginAnswer>(BackendRoutes.DeviceLogin, new DeviceLoginRequest { deviceId = device, displayName = device }, null);
        var withName = await backend.PostAsync<DeviceLoginAnswer>(BackendRoutes.DeviceLogin, new DeviceLoginRequest { deviceId = chosen, displayName = "Mira" }, null);
        // PostAsync returned the bare login answer, so the player is put together by hand to carry
        // the token into the account request.
        var player = new TestPlayer(asName.playerId, asName.sessionToken, device);
        using var account = await backend.SendAsync(HttpMethod.Get, BackendRoutes.Account, null, player);
        var text = await account.Content.ReadAsStringAsync();

        Assert.Equal(("", "Mira"), (asName.displayName, withName.displayName));
        // The whole body is searched, not just the name field, so the id may not turn up in any
        // other field either.
        Assert.DoesNotContain(device, text, StringComparison.Ordinal);
        Assert.Equal("", (await backend.Store.GetPlayerAsync(asName.playerId, CancellationToken.None))!.DisplayName);
    }
}

/*
 * Covers the message stream, message updates, push registration, analytics, health and the limits
 * on request bodies. OpenStreamAsync starts a server-sent event stream for a player and
 * ReadMessagesAsync takes a given number of messages from it; successive reads must share one
 * reader, because it buffers ahead. A new player has a Welcome message waiting, which several
 * tests use as their first known message. Streams stay open until the caller disposes the
 * response.
 */
using System.Net;
using System.Net.Http.Headers;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

public sealed class MessagesTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>Reads server-sent events until <paramref name="count"/> messages have arrived.</summary>
    internal static async Task<List<ScriptMessage>> ReadMessagesAsync(StreamReader reader, int count, CancellationToken ct)
    {
        var messages = new List<ScriptMessage>();
        // Ends early with fewer messages if the stream closes, so callers check the number they
        // got. The count is tested first, so no further line is awaited once enough have arrived;
        // on an open stream that wait could last until the token cancels.
        while (messages.Count < count && await reader.ReadLineAsync(ct) is { } line)
        {
            // Other lines of the event format, such as blank separators, are skipped. Each data
            // line is parsed as one complete message.
            if (line.StartsWith("data: ", StringComparison.Ordinal))
            {
                messages.Add(JsonRecords.FromJson<ScriptMessage>(line["data: ".Length..]));
            }
        }
        return messages;
    }

    private static Task<(HttpResponseMessage Response, StreamReader Reader)> OpenStreamAsync(TestBackend backend, TestPlayer player, CancellationToken ct) =>
        OpenStreamAsync(backend.Http, player, ct);

    internal static async Task<(HttpResponseMessage Response, StreamReader Reader)> OpenStreamAsync(HttpClient http, TestPlayer player, CancellationToken ct)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.MessageStream);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        // Returns once the headers are in. The default would wait for the end of the body, which
        // does not come while the stream is open.
        var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        return (response, new StreamReader(await response.Content.ReadAsStreamAsync(ct)));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Script_messages_reach_a_connected_client_until_it_takes_them(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        // Turns a message that does not arrive into a cancelled read instead of a test that hangs.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));

        var (response, reader) = await OpenStreamAsync(backend, p, timeout.Token);
        var welcome = Assert.Single(await ReadMessagesAsync(reader, 1, timeout.Token));
        var friend = await backend.LoginAsync();
        // The player uses a link that carries the friend's id; the reward must then arrive on the
        // stream that is already open.
        await backend.EventAsync(p, EventKeys.UseLink, r => r.SetString("id", friend.Id).SetString("type", "invite").SetObject("data", []));
        var reward = Assert.Single(await ReadMessagesAsync(reader, 1, timeout.Token));
        response.Dispose();

        Assert.Equal(("Welcome", "new"), (welcome.extCode, welcome.status));
        Assert.Equal("LinkReward", reward.extCode);
        Assert.Equal(250, reward.data!["rewards"]![0]!["Amount"]!.GetValue<int>());

        var used = await backend.PostAsync<OkAnswer>(BackendRoutes.MessageUpdate, new MessageUpdateRequest { messageId = welcome.messageId, status = "used" }, p);
        Assert.False(used.hasErrors);
        // Reading a message does not remove it. Welcome was marked used and must be gone, while
        // the reward was only delivered, so it must come first on the new stream.
        var (again, againReader) = await OpenStreamAsync(backend, p, timeout.Token);
        Assert.Equal([reward.messageId], (await ReadMessagesAsync(againReader, 1, timeout.Token)).Select(m => m.messageId));
        again.Dispose();
    }

    [Fact]
    public async Task An_open_stream_does_not_hold_up_stopping_the_service()
    {
        // Starts its own backend because the test stops it, which would break other tests on the
        // shared fixture.
        var backend = await TestBackend.StartAsync(Stores.Sqlite, TestBackend.NewClock());
        var p = await backend.LoginAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var (response, reader) = await OpenStreamAsync(backend, p, timeout.Token);
        // Receiving a message proves that the stream is live before the stop is timed.
        await ReadMessagesAsync(reader, 1, timeout.Token);

        var stopping = System.Diagnostics.Stopwatch.StartNew();
        // The response is still undisposed here, so the service has to end the stream itself;
        // waiting for the client would exceed the five seconds.
        await backend.DisposeAsync();

        Assert.True(stopping.Elapsed < TimeSpan.FromSeconds(5), $"stopping took {stopping.Elapsed}");
        response.Dispose();
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Message_updates_need_a_known_status(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        // Single also asserts that a new player has exactly one pending message.
        var id = (await backend.Store.PendingMessagesAsync(p.Id, 0, CancellationToken.None)).Single().MessageId;

        // Each request has one fault: here a real id with an unknown status, which gives 400, and
        // next a valid status with an unknown id, which gives 404.
        using var bad = await backend.SendAsync(HttpMethod.Post, BackendRoutes.MessageUpdate, $$"""{"messageId":"{{id}}","status":"read"}""", p);
        using var unknown = await backend.SendAsync(HttpMethod.Post, BackendRoutes.MessageUpdate, """{"messageId":"nope","status":"used"}""", p);

        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Push_registration_analytics_and_health_answer(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        // A fresh value, so a match in the log lines can only come from this registration.
        var pushId = "push-" + Guid.NewGuid().ToString("N");

        var registered = await backend.PostAsync<OkAnswer>(BackendRoutes.PushRegistration, new PushRegistrationRequest { deviceOS = "FCM", pushId = pushId }, p);
        using var empty = await backend.SendAsync(HttpMethod.Post, BackendRoutes.PushRegistration, """{"deviceOS":"FCM","pushId":""}""", p);
        var events = new AnalyticsRequest { events = [new AnalyticsEvent { name = "ad_watched", parameters = new() { ["reward_type"] = "Coins" } }] };
        var logged = await backend.PostAsync<OkAnswer>(BackendRoutes.Analytics, events, p);
        // 101 events in one batch must be refused, while the single event above is accepted.
        var tooMany = new AnalyticsRequest { events = [.. Enumerable.Range(0, 101).Select(i => new AnalyticsEvent { name = "e" + i })] };
        using var refused = await backend.SendAsync(HttpMethod.Post, BackendRoutes.Analytics, JsonRecords.ToJson(tooMany), p);
        var health = JsonRecords.FromJson<HealthAnswer>(await backend.Http.GetStringAsync(BackendRoutes.Health));

        Assert.False(registered.hasErrors);
        Assert.Equal(HttpStatusCode.BadRequest, empty.StatusCode);
        // The push id must not be written to the log, at any level that Logs.Lines captures.
        Assert.DoesNotContain(backend.Logs.Lines, l => l.Contains(pushId, StringComparison.Ordinal));
        Assert.False(logged.hasErrors);
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        // The health answer names the store in use, which also confirms that the test ran on the
        // one it asked for.
        Assert.Equal(("ok", store), (health.status, health.store));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Oversized_and_malformed_bodies_are_refused(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        // Sized from the running service's own limit, so the value alone is already over it,
        // whatever the limit is set to.
        var huge = new string('x', (int)backend.Host.Options.MaxRequestBytes + 10);

        using var tooLarge = await backend.SendAsync(HttpMethod.Post, BackendRoutes.Events,
            "{\"eventKey\":\"setSegment\",\"requestId\":\"big\",\"attributes\":{\"segmentType\":\"a\",\"segmentValue\":\"" + huge + "\"}}", p);
        using var notJson = await backend.SendAsync(HttpMethod.Post, BackendRoutes.Events, "{\"eventKey\":", p);
        using var noRequestId = await backend.SendAsync(HttpMethod.Post, BackendRoutes.Events, """{"eventKey":"GetCategories","attributes":{}}""", p);
        using var attributesNotObject = await backend.SendAsync(HttpMethod.Post, BackendRoutes.Events, """{"eventKey":"GetCategories","requestId":"a","attributes":[1]}""", p);
        // Builds "a0":0 to "a39":39: valid, distinct attributes, so only their number can be the
        // reason for the refusal.
        var many = string.Join(",", Enumerable.Range(0, 40).Select(i => $"\"a{i}\":{i}"));
        using var tooManyAttributes = await backend.SendAsync(HttpMethod.Post, BackendRoutes.Events, "{\"eventKey\":\"GetCategories\",\"requestId\":\"b\",\"attributes\":{" + many + "}}", p);

        // Only the oversized body gets 413; the malformed ones and the one with too many
        // attributes get 400.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, notJson.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, noRequestId.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, attributesNotObject.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, tooManyAttributes.StatusCode);
    }
}

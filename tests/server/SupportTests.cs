/*
 * Checks the support desk and push messages from both ends: the player, who calls with a session
 * token, and the operator, who calls with a key in a header. Most tests take the fixture's shared
 * backend through BackendAsync, which sets that key, and so look for their own players, message
 * ids and topics rather than totals. Tests that need no key, a different limit or a moved clock
 * start their own backend. What arrives on a player's stream is read with the helpers of
 * MessagesTests, past the welcome message first.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>Support messages with their log, the operator's answers, and push messages by token and topic.</summary>
public sealed class SupportTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Set on the host by BackendAsync and sent by OperatorAsync unless a test passes another.
    /// </summary>
    private const string OperatorKey = "test-operator-key-0123456789";

    private async Task<TestBackend> BackendAsync(string store)
    {
        var backend = await fixture.Get(store);
        // The host is already running, so the service has to pick the key up from its live
        // options. Each call sets the same value, which makes the order of the tests irrelevant.
        backend.Host.Options.OperatorKey = OperatorKey;
        return backend;
    }

    /// <summary>
    /// Sends no session token, so the key header is what the operator routes have to go by; a null
    /// key leaves the header out. The status is not checked, and the caller disposes the response.
    /// </summary>
    private static async Task<HttpResponseMessage> OperatorAsync(TestBackend backend, HttpMethod method, string route, object? body, string? key = OperatorKey)
    {
        using var request = new HttpRequestMessage(method, route);
        if (body is not null)
        {
            request.Content = new StringContent(JsonRecords.ToJson(body), Encoding.UTF8, "application/json");
        }
        if (key is not null)
        {
            request.Headers.Add(BackendRoutes.OperatorKeyHeader, key);
        }
        return await backend.Http.SendAsync(request);
    }

    /// <summary>
    /// Uploading takes two steps: the player asks for an address, then the file is posted there as
    /// a form, without the player's token. The id returned is what a support message names as its
    /// log.
    /// </summary>
    private static async Task<string> UploadLogAsync(TestBackend backend, TestPlayer player)
    {
        using var address = await backend.SendAsync(HttpMethod.Post, BackendRoutes.UploadAddress, null, player);
        var url = (await TestBackend.ReadAsync<UploadAddressAnswer>(address)).url;
        // An extra field comes before the file, so the service has to find the file among other
        // form parts.
        using var form = new MultipartFormDataContent { { new StringContent("someData"), "someField" } };
        var file = new ByteArrayContent("[Log]:hello\n"u8.ToArray());
        file.Headers.ContentType = new MediaTypeHeaderValue("text/txt");
        form.Add(file, "file", player.Id + ".txt");
        using var posted = await backend.Http.PostAsync(url, form);
        return (await TestBackend.ReadAsync<UploadAnswer>(posted)).uploadId;
    }

    /// <summary>
    /// Lists the support messages the service shows to this player.
    /// </summary>
    private static async Task<SupportThreadsAnswer> OwnAsync(TestBackend backend, TestPlayer player)
    {
        using var response = await backend.SendAsync(HttpMethod.Get, BackendRoutes.SupportMessages, null, player);
        return await TestBackend.ReadAsync<SupportThreadsAnswer>(response);
    }

    /// <summary>
    /// Follows one message from sending to answer, with a second player present to show that
    /// neither the message nor the answer leaks across.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_message_is_kept_with_its_log_and_the_answer_reaches_only_its_player_over_the_stream(string store)
    {
        var backend = await BackendAsync(store);
        var p = await backend.LoginAsync();
        var other = await backend.LoginAsync();
        // Quotes and a statement in the text are the player's words, stored as they are.
        var text = "The board froze'); DROP TABLE players; --\nsecond line";
        var upload = await UploadLogAsync(backend, p);

        // The upload belongs to the sender, which the service requires before it accepts the log's
        // id.
        var sent = await backend.PostAsync<SupportMessageAnswer>(BackendRoutes.SupportMessages,
            new SupportMessageRequest { text = text, email = "me@example.org", uploadId = upload, segment = "payer" }, p);
        // Gives the other player a message too, so their list below is not empty for a trivial
        // reason.
        await backend.PostAsync<SupportMessageAnswer>(BackendRoutes.SupportMessages, new SupportMessageRequest { text = "mine" }, other);

        var own = Assert.Single((await OwnAsync(backend, p)).messages);
        // The text must come back unchanged, quotes and line break included, and the answer is
        // still blank.
        Assert.Equal((sent.messageId, text, upload, "payer", ""), (own.messageId, own.text, own.uploadId, own.segment, own.answer));
        Assert.DoesNotContain((await OwnAsync(backend, other)).messages, m => m.messageId == sent.messageId);
        // The logs are collected from the Debug level up, and what a player writes must not show
        // up in them.
        Assert.DoesNotContain(backend.Logs.Lines, l => l.Contains("DROP TABLE", StringComparison.Ordinal));

        using var listed = await OperatorAsync(backend, HttpMethod.Get, BackendRoutes.OperatorSupport, null);
        var all = await TestBackend.ReadAsync<SupportThreadsAnswer>(listed);
        // The operator's list spans the players of the shared store, so the message is picked by
        // its id.
        Assert.Equal(p.Id, all.messages.Single(m => m.messageId == sent.messageId).playerId);

        // Limits the reads on the stream, so a message that never comes ends the test instead of
        // hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // Opened before the operator answers, so the notice has to arrive on a live stream.
        var (stream, reader) = await MessagesTests.OpenStreamAsync(backend.Http, p, timeout.Token);
        // Without this read the welcome would be taken for the notice.
        await MessagesTests.ReadMessagesAsync(reader, 1, timeout.Token); // the welcome
        using var answered = await OperatorAsync(backend, HttpMethod.Post, BackendRoutes.OperatorSupportAnswer,
            new SupportAnswerRequest { messageId = sent.messageId, text = "Fixed in the next version" });
        Assert.Equal(HttpStatusCode.OK, answered.StatusCode);
        var notice = Assert.Single(await MessagesTests.ReadMessagesAsync(reader, 1, timeout.Token));
        stream.Dispose();

        Assert.Equal(MessageCodes.SupportAnswer, notice.extCode);
        // The notice names the message it answers, so the client can match the two.
        Assert.Equal((sent.messageId, "Fixed in the next version"), (notice.data!["supportMessageId"]!.GetValue<string>(), notice.data["body"]!.GetValue<string>()));
        // The answer is also kept with the message, for a player who reads the list later.
        Assert.Equal("Fixed in the next version", Assert.Single((await OwnAsync(backend, p)).messages).answer);
        // Asks the store directly, because a notice queued for the other player would not show on
        // this stream.
        Assert.DoesNotContain(await backend.Store.PendingMessagesAsync(other.Id, 0, CancellationToken.None), m => m.ExtCode == MessageCodes.SupportAnswer);
    }

    /// <summary>
    /// Sends one request for each way to be refused and compares the statuses in the order of
    /// sending.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Bad_support_requests_are_refused_cleanly_and_store_nothing(string store)
    {
        var backend = await BackendAsync(store);
        var p = await backend.LoginAsync();
        var other = await backend.LoginAsync();
        // A real upload of another player, so the refusal below is about who owns the log and not
        // about an unknown id.
        var othersUpload = await UploadLogAsync(backend, other);

        // The text is acceptable, so the missing session is the reason for the 401.
        using var anonymous = await backend.SendAsync(HttpMethod.Post, BackendRoutes.SupportMessages, """{"text":"hi"}""", null);
        using var anonymousList = await backend.SendAsync(HttpMethod.Get, BackendRoutes.SupportMessages, null, null);
        // One character over the limit, the shortest text that must be refused as too large.
        using var tooLong = await backend.SendAsync(HttpMethod.Post, BackendRoutes.SupportMessages,
            JsonRecords.ToJson(new SupportMessageRequest { text = new string('x', SupportMessageRequest.MaxText + 1) }), p);
        // Spaces and a line break count as no text.
        using var blank = await backend.SendAsync(HttpMethod.Post, BackendRoutes.SupportMessages, """{"text":"  \n "}""", p);
        using var foreignLog = await backend.SendAsync(HttpMethod.Post, BackendRoutes.SupportMessages,
            JsonRecords.ToJson(new SupportMessageRequest { text = "hi", uploadId = othersUpload }), p);
        using var noKey = await OperatorAsync(backend, HttpMethod.Get, BackendRoutes.OperatorSupport, null, key: null);
        // The right key with one letter more, so a comparison of the beginning alone would let it
        // through.
        using var wrongKey = await OperatorAsync(backend, HttpMethod.Get, BackendRoutes.OperatorSupport, null, key: OperatorKey + "x");
        // A valid player session is no substitute for the operator key.
        using var playerAsOperator = await backend.SendAsync(HttpMethod.Get, BackendRoutes.OperatorSupport, null, p);
        // The key is right here, so the request gets as far as looking for the message and ends in
        // a 404.
        using var unknown = await OperatorAsync(backend, HttpMethod.Post, BackendRoutes.OperatorSupportAnswer, new SupportAnswerRequest { messageId = "nope", text = "hi" });

        Assert.Equal(
            [HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.RequestEntityTooLarge, HttpStatusCode.BadRequest, HttpStatusCode.BadRequest,
                HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.NotFound],
            new[] { anonymous, anonymousList, tooLong, blank, foreignLog, noKey, wrongKey, playerAsOperator, unknown }.Select(r => r.StatusCode));
        // Three of the refused requests were posted by this player, and none may have left a
        // message.
        Assert.Empty((await OwnAsync(backend, p)).messages);
    }

    [Fact]
    public async Task Without_an_operator_key_the_operator_routes_stay_closed()
    {
        // A backend of its own, because the shared ones may have been given a key by another test.
        await using var backend = await TestBackend.StartAsync(Stores.Sqlite, TestBackend.NewClock());

        using var list = await OperatorAsync(backend, HttpMethod.Get, BackendRoutes.OperatorSupport, null, key: "");
        using var push = await OperatorAsync(backend, HttpMethod.Post, BackendRoutes.OperatorPush, new PushSendRequest { topic = "all", body = "hi" }, key: "");

        // With no key set on the host the answer is 403, whereas a host that has one answers 401
        // to a wrong key.
        Assert.Equal((HttpStatusCode.Forbidden, HttpStatusCode.Forbidden), (list.StatusCode, push.StatusCode));
    }

    /// <summary>
    /// Registers one player twice and a second player once on the same topic, then pushes to the
    /// old token, the new token and the topic.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Push_tokens_rotate_and_messages_reach_their_token_or_topic_over_the_stream(string store)
    {
        var backend = await BackendAsync(store);
        // Random, so players registered by other tests on the shared store do not add to the
        // delivered count.
        var topic = "topic-" + Guid.NewGuid().ToString("N")[..8];
        var p = await backend.LoginAsync();
        var q = await backend.LoginAsync();
        var first = await backend.PostAsync<PushTokenAnswer>(BackendRoutes.PushToken, new PushTokenRequest { topic = topic }, p);
        // Asking again replaces the first token, which must stop working from here on.
        var second = await backend.PostAsync<PushTokenAnswer>(BackendRoutes.PushToken, new PushTokenRequest { topic = topic }, p);
        var qToken = await backend.PostAsync<PushTokenAnswer>(BackendRoutes.PushToken, new PushTokenRequest { topic = topic }, q);
        // A space is not allowed in a topic name.
        using var badTopic = await backend.SendAsync(HttpMethod.Post, BackendRoutes.PushToken, """{"topic":"a b"}""", p);
        using var anonymous = await backend.SendAsync(HttpMethod.Post, BackendRoutes.PushToken, """{"topic":"x"}""", null);

        // Pushes as the operator and returns the number of players the service says it reached.
        async Task<int> SendAsync(PushSendRequest request)
        {
            using var response = await OperatorAsync(backend, HttpMethod.Post, BackendRoutes.OperatorPush, request);
            return (await TestBackend.ReadAsync<PushSendAnswer>(response)).delivered;
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var (stream, reader) = await MessagesTests.OpenStreamAsync(backend.Http, p, timeout.Token);
        await MessagesTests.ReadMessagesAsync(reader, 1, timeout.Token); // the welcome
        // Sent first on purpose: if the old token still worked, "stale" would be the first message
        // read below.
        var toOld = await SendAsync(new PushSendRequest { token = first.token, body = "stale" });
        var toToken = await SendAsync(new PushSendRequest { token = second.token, title = "Hello", body = "Just you", data = new() { ["k"] = "v" } });
        var toTopic = await SendAsync(new PushSendRequest { topic = topic, body = "Everyone" });
        // Two messages are due, one by token and one by topic; the push to the old token must not
        // be among them.
        var arrived = await MessagesTests.ReadMessagesAsync(reader, 2, timeout.Token);
        stream.Dispose();
        // A push names a token or a topic, and naming both is refused.
        using var both = await OperatorAsync(backend, HttpMethod.Post, BackendRoutes.OperatorPush, new PushSendRequest { token = second.token, topic = topic, body = "x" });

        Assert.NotEqual(first.token, second.token);
        Assert.NotEqual(second.token, qToken.token);
        // The old token reaches nobody and the new one a single player. The topic reaches two: the
        // first player counts once despite registering twice, and the second counts although this
        // test opens no stream for them.
        Assert.Equal((0, 1, 2), (toOld, toToken, toTopic));
        Assert.Equal(["Just you", "Everyone"], arrived.Select(m => m.data!["body"]!.GetValue<string>()));
        Assert.All(arrived, m => Assert.Equal(MessageCodes.Push, m.extCode));
        // The sender's own data travels inside the message, under a key of its own beside the
        // body.
        Assert.Equal("v", arrived[0].data!["data"]!["k"]!.GetValue<string>());
        Assert.Equal((HttpStatusCode.BadRequest, HttpStatusCode.Unauthorized, HttpStatusCode.BadRequest), (badTopic.StatusCode, anonymous.StatusCode, both.StatusCode));
        // Whoever holds a token can be addressed by it, so it must not appear in the log.
        Assert.DoesNotContain(backend.Logs.Lines, l => l.Contains(second.token, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_player_sends_at_most_the_days_allowance_of_messages(string store)
    {
        var clock = TestBackend.NewClock();
        // Needs its own backend, since the low limit and the moved clock would disturb tests
        // sharing one.
        await using var backend = await TestBackend.StartAsync(store, clock, configure: o => o.MaxSupportMessagesPerDay = 2);
        var p = await backend.LoginAsync();
        var body = JsonRecords.ToJson(new SupportMessageRequest { text = "hi" });

        var codes = new List<HttpStatusCode>();
        // One message more than the allowance of 2, so the third has to be refused with 429.
        for (var i = 0; i < 3; i++)
        {
            using var sent = await backend.SendAsync(HttpMethod.Post, BackendRoutes.SupportMessages, body, p);
            codes.Add(sent.StatusCode);
        }
        // Moves from noon to noon of the next day, which renews the allowance while the session
        // stays valid.
        clock.Advance(TimeSpan.FromDays(1));
        using var tomorrow = await backend.SendAsync(HttpMethod.Post, BackendRoutes.SupportMessages, body, p);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
        Assert.Equal(HttpStatusCode.OK, tomorrow.StatusCode);
    }
}

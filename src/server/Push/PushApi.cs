/*
 * Handles push registrations, push tokens and the sending of push messages. Players register and
 * fetch tokens with their session, while sending needs the operator key. SendAsync has the store
 * write one message per recipient and then signals MessageHub, which wakes the recipients' message
 * streams on this process. Tokens reach the store only as hashes, so a send by token hashes what
 * it was given and looks for that.
 */
using System.Text.Json.Nodes;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Http;
using Vostrel.Stitch.Server.Messages;
using Vostrel.Stitch.Server.Operator;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Push;

public static class PushApi
{
    public static IEndpointRouteBuilder MapPushApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(BackendRoutes.PushRegistration, RegisterAsync).RequireSession();
        app.MapPost(BackendRoutes.PushToken, IssueTokenAsync).RequireSession();
        app.MapPost(BackendRoutes.OperatorPush, SendAsync).RequireOperator();
        return app;
    }

    /// <summary>A topic: 1 to 64 letters, digits, '-', '_' or '.'.</summary>
    public static bool IsTopic(string topic) =>
        topic.Length is > 0 and <= PushTokenRequest.MaxTopic && topic.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    // The desktop has no push service of its own: the backend issues the token. It is random,
    // bound to the player, and only its hash is kept; asking again rotates it.
    private static async Task<IResult> IssueTokenAsync(HttpContext http, IBackendStore store, TimeProvider clock)
    {
        var (body, error) = await HttpJson.ReadAsync<PushTokenRequest>(http.Request);
        if (body is null)
        {
            return error!;
        }
        // The same rule as in SendAsync, so a topic accepted here can also be addressed there.
        if (!IsTopic(body.topic))
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "topic: 1 to 64 letters, digits, '-', '_' or '.'");
        }
        var (token, hash) = SessionTokens.Create();
        await store.ReplacePushTokenAsync(http.PlayerId(), hash, body.topic, clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted);
        return HttpJson.Ok(new PushTokenAnswer { token = token, topic = body.topic });
    }

    private static async Task<IResult> SendAsync(HttpContext http, IBackendStore store, MessageHub hub, TimeProvider clock, ILoggerFactory logs)
    {
        var (body, error) = await HttpJson.ReadAsync<PushSendRequest>(http.Request);
        if (body is null)
        {
            return error!;
        }
        // A non-empty token selects sending by token; otherwise the topic decides.
        var byToken = body.token.Length > 0;
        // The equality catches both wrong cases at once: with token and topic it compares true to
        // true, with neither false to false. Past it exactly one is set, and only that one has its
        // form checked.
        if (byToken == (body.topic.Length > 0) || (byToken && !SessionTokens.LooksValid(body.token)) || (!byToken && !IsTopic(body.topic)))
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "exactly one of token and topic is required");
        }
        // Title or body may be empty, but not both. Data keys need 1 to 64 characters and values
        // may hold up to 1024; lengths count UTF-16 units, so an emoji outside the basic plane
        // takes two.
        if (body.title.Length > 200 || body.body.Length > 4000 || body.link.Length > 2048 || body.data.Count > 16
            || (body.title.Length == 0 && body.body.Length == 0)
            || body.data.Any(d => d.Key.Length is 0 or > 64 || d.Value.Length > 1024))
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest,
                "title (at most 200 characters) or body (at most 4000) is required; link holds at most 2048, data at most 16 entries");
        }
        var data = new JsonObject();
        foreach (var (key, value) in body.data)
        {
            data[key] = value;
        }
        // Serialized once and shared by all recipients; only the message id differs between them.
        var json = new JsonObject
        {
            ["title"] = body.title,
            ["body"] = body.body,
            ["sender"] = "operator",
            ["link"] = body.link,
            ["topic"] = byToken ? "" : body.topic,
            ["data"] = data,
        }.ToJsonString();
        // Exactly one of the first two arguments is non-null and picks the recipients. The
        // callback makes a fresh id at each call, 32 hex digits, which fits the 64 characters a
        // status update accepts.
        var players = await store.SendPushAsync(byToken ? SessionTokens.Hash(body.token) : null, byToken ? null : body.topic,
            _ => new NewMessage(Guid.NewGuid().ToString("N"), MessageCodes.Push, json), clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted);
        // Signalled only after the store call has finished: a stream woken earlier could find
        // nothing and then wait for the next poll. Recipients connected to another server get
        // their message by that poll.
        foreach (var player in players)
        {
            hub.Notify(player);
        }
        logs.CreateLogger(typeof(PushApi)).LogInformation("Push message for {Count} players", players.Count);
        // Counts the players the store returned, not clients that have received the message; it
        // can be zero, which is still a success.
        return HttpJson.Ok(new PushSendAnswer { delivered = players.Count });
    }

    private static async Task<IResult> RegisterAsync(HttpContext http, IBackendStore store, TimeProvider clock, ILoggerFactory logs)
    {
        var (body, error) = await HttpJson.ReadAsync<PushRegistrationRequest>(http.Request);
        if (body is null)
        {
            return error!;
        }
        // Both limits are checked before the store is called; the push id is otherwise taken as
        // sent, without a check of its form.
        if (body.deviceOS.Length is 0 or > 16 || body.pushId.Length is 0 or > 4096)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "deviceOS (1 to 16 characters) and pushId (1 to 4096) are required");
        }
        await store.RegisterPushAsync(http.PlayerId(), body.deviceOS, body.pushId, clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted);
        // The push id addresses the device, so it stays out of the log.
        logs.CreateLogger(typeof(PushApi)).LogInformation("Push registration of player {PlayerId} for {DeviceOs}", http.PlayerId(), body.deviceOS);
        return HttpJson.Ok(new OkAnswer());
    }
}

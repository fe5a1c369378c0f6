/*
 * Serves support messages over HTTP, with two routes behind a player session and two behind the
 * operator check. A player's post is validated, checked against its upload and the day's count,
 * then stored as a SupportRecord without an answer. The operator's answer is later stored on that
 * record together with a notice, and the message hub is told which player to wake. Both lists
 * shape their records through Thread, and both kinds of text pass through TextError.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Hosting;
using Vostrel.Stitch.Server.Http;
using Vostrel.Stitch.Server.Messages;
using Vostrel.Stitch.Server.Operator;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Support;

/// <summary>
/// Support: players post messages with the reference of their uploaded log and read their own
/// messages with the answers; the operator lists every message and answers one, and the answer
/// reaches the player over the message stream.
/// </summary>
public static class SupportApi
{
    /// <summary>The title of an answer as the player sees it.</summary>
    public const string AnswerTitle = "Support";

    public const int ListLimit = 100;

    public const int OperatorListLimit = 500;

    public static IEndpointRouteBuilder MapSupportApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(BackendRoutes.SupportMessages, PostAsync).RequireSession();
        app.MapGet(BackendRoutes.SupportMessages, ListOwnAsync).RequireSession();
        app.MapGet(BackendRoutes.OperatorSupport, ListAllAsync).RequireOperator();
        app.MapPost(BackendRoutes.OperatorSupportAnswer, AnswerAsync).RequireOperator();
        return app;
    }

    private static async Task<IResult> PostAsync(HttpContext http, IBackendStore store, TimeProvider clock, BackendOptions options, ILoggerFactory logs)
    {
        // A null body means reading failed, and error then holds the response to send.
        var (body, error) = await HttpJson.ReadAsync<SupportMessageRequest>(http.Request);
        if (body is null)
        {
            return error!;
        }
        if (TextError(body.text) is { } textError)
        {
            return textError;
        }
        // Lengths are measured before the email is trimmed, so surrounding spaces count towards
        // its limit.
        if (body.email.Length > SupportMessageRequest.MaxEmail || body.segment.Length > SupportMessageRequest.MaxSegment || body.uploadId.Length > 64)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest,
                $"email holds at most {SupportMessageRequest.MaxEmail} characters, segment {SupportMessageRequest.MaxSegment}, uploadId 64");
        }
        // The player id comes from the request's context, not from the body, so a sender cannot
        // post under another id.
        var playerId = http.PlayerId();
        var ct = http.RequestAborted;
        // An upload is optional: an empty id skips the store lookup here and is saved as null
        // below.
        if (body.uploadId.Length > 0 && !await store.UploadBelongsToAsync(playerId, body.uploadId, ct))
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.UnknownId, "uploadId is not one of the player's uploads");
        }
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Subtracting the remainder of a day's milliseconds gives midnight UTC: 1_700_000_000_000
        // leaves 80_000_000, so counting starts at 1_699_920_000_000. With a limit of 5, the fifth
        // message passes at a count of 4 and the sixth is refused at 5.
        if (await store.SupportMessagesSinceAsync(playerId, now - (now % 86_400_000), ct) >= options.MaxSupportMessagesPerDay)
        {
            return HttpJson.Error(StatusCodes.Status429TooManyRequests, ErrorCodes.QuotaExceeded,
                $"a player may send {options.MaxSupportMessagesPerDay} support messages a day; try again tomorrow");
        }
        var messageId = Guid.NewGuid().ToString("N");
        await store.AddSupportMessageAsync(
            new SupportRecord(messageId, playerId, body.text, body.email.Trim(), body.uploadId.Length > 0 ? body.uploadId : null, body.segment, now, null, null), ct);
        // The text is the player's own words: the log names the message, not what it says.
        logs.CreateLogger(typeof(SupportApi)).LogInformation("Support message {MessageId} of player {PlayerId}, log upload {UploadId}",
            messageId, playerId, body.uploadId.Length > 0 ? body.uploadId : "none");
        return HttpJson.Ok(new SupportMessageAnswer { messageId = messageId });
    }

    private static async Task<IResult> ListOwnAsync(HttpContext http, IBackendStore store)
    {
        var list = await store.ListSupportMessagesAsync(http.PlayerId(), ListLimit, http.RequestAborted);
        return HttpJson.Ok(new SupportThreadsAnswer { messages = [.. list.Select(m => Thread(m, withPlayer: false))] });
    }

    /// <summary>
    /// Passes null where ListOwnAsync passes the player's id, so the list is not tied to one
    /// player; each thread then has to name its player.
    /// </summary>
    private static async Task<IResult> ListAllAsync(HttpContext http, IBackendStore store)
    {
        var list = await store.ListSupportMessagesAsync(null, OperatorListLimit, http.RequestAborted);
        return HttpJson.Ok(new SupportThreadsAnswer { messages = [.. list.Select(m => Thread(m, withPlayer: true))] });
    }

    private static async Task<IResult> AnswerAsync(HttpContext http, IBackendStore store, MessageHub hub, TimeProvider clock, ILoggerFactory logs)
    {
        var (body, error) = await HttpJson.ReadAsync<SupportAnswerRequest>(http.Request);
        if (body is null)
        {
            return error!;
        }
        if (TextError(body.text) is { } textError)
        {
            return textError;
        }
        // Ids made by PostAsync are 32 hex digits, well within this bound.
        if (body.messageId.Length is 0 or > 64)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "messageId is required");
        }
        var now = clock.GetUtcNow();
        // The notice is built before the store is called because it travels in the same call as
        // the answer. It carries the support message's id besides its own new one, so the receiver
        // can match the answer to the question.
        var notice = new NewMessage(Guid.NewGuid().ToString("N"), MessageCodes.SupportAnswer, new JsonObject
        {
            ["supportMessageId"] = body.messageId,
            ["title"] = AnswerTitle,
            ["body"] = body.text,
            ["date"] = now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
        }.ToJsonString());
        // Null means no message has this id. Otherwise the returned record supplies the player to
        // notify, whom the operator's request does not name.
        var answered = await store.AnswerSupportMessageAsync(body.messageId, body.text, now.ToUnixTimeMilliseconds(), notice, http.RequestAborted);
        if (answered is null)
        {
            return HttpJson.Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "no such support message");
        }
        // Comes after the store call, so a player who is woken finds the notice already stored.
        hub.Notify(answered.PlayerId);
        logs.CreateLogger(typeof(SupportApi)).LogInformation("Support message {MessageId} answered", body.messageId);
        return HttpJson.Ok(new OkAnswer());
    }

    /// <summary>
    /// Returns null when the text is acceptable, otherwise the response to send. Length decides the
    /// status, so an overlong text gets 413 even if it is all spaces, while an empty or blank one
    /// within the limit gets 400.
    /// </summary>
    private static IResult? TextError(string text) =>
        string.IsNullOrWhiteSpace(text) || text.Length > SupportMessageRequest.MaxText
            ? HttpJson.Error(text.Length > SupportMessageRequest.MaxText ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest,
                text.Length > SupportMessageRequest.MaxText ? ErrorCodes.TooLarge : ErrorCodes.BadRequest,
                $"text is required and holds at most {SupportMessageRequest.MaxText} characters")
            : null;

    /// <summary>
    /// Missing upload ids and answers become empty strings, but answeredAt stays null until there
    /// is an answer. Without withPlayer the player id is left empty.
    /// </summary>
    private static SupportThread Thread(SupportRecord m, bool withPlayer) => new()
    {
        messageId = m.MessageId,
        playerId = withPlayer ? m.PlayerId : "",
        text = m.Body,
        email = m.Email,
        uploadId = m.UploadId ?? "",
        segment = m.Segment,
        createdAt = DateTimeOffset.FromUnixTimeMilliseconds(m.CreatedAt),
        answer = m.Answer ?? "",
        answeredAt = m.AnsweredAt is { } at ? DateTimeOffset.FromUnixTimeMilliseconds(at) : null,
    };
}

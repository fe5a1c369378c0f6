/*
 * Sends a player's stored script messages over server-sent events and records whether each was
 * used or dismissed. MapMessagesApi puts both routes behind a session, and the player id comes
 * from that session, not from the request body. StreamAsync reads messages from the store;
 * MessageHub only cuts the wait between two looks short, so a message without a signal is found at
 * the next poll. StreamSlots limits the open streams and ends an older one through its token.
 */
using System.Text.Json.Nodes;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Http;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Messages;

/// <summary>Script messages: a stream of server-sent events per connected client, and their status updates.</summary>
public static class MessagesApi
{
    public const string Used = "used";
    public const string Dismissed = "dismissed";

    /// <summary>How often a stream looks for messages written by another server, and sends a keep-alive comment.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(5);

    public static IEndpointRouteBuilder MapMessagesApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(BackendRoutes.MessageUpdate, UpdateAsync).RequireSession();
        app.MapGet(BackendRoutes.MessageStream, StreamAsync).RequireSession();
        return app;
    }

    private static async Task<IResult> UpdateAsync(HttpContext http, IBackendStore store)
    {
        var (body, error) = await HttpJson.ReadAsync<MessageUpdateRequest>(http.Request);
        if (body is null)
        {
            return error!;
        }
        // An empty id or one over 64 characters is refused before the store is asked; the two
        // status words must match exactly, so "Used" is refused.
        if (body.status is not (Used or Dismissed) || body.messageId.Length is 0 or > 64)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "messageId and a status of \"used\" or \"dismissed\" are required");
        }
        return await store.UpdateMessageStatusAsync(http.PlayerId(), body.messageId, body.status, http.RequestAborted)
            ? HttpJson.Ok(new OkAnswer())
            : HttpJson.Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "no such message");
    }

    private static async Task StreamAsync(HttpContext http, IBackendStore store, MessageHub hub, StreamSlots slots, TimeProvider clock, IHostApplicationLifetime lifetime)
    {
        var playerId = http.PlayerId();
        using var slot = slots.Open(playerId);
        // Three events end the stream through one token: the client disconnects, the service
        // stops, or a newer stream pushes this slot out.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, lifetime.ApplicationStopping, slot.Closed);
        var ct = stop.Token;
        http.Response.ContentType = "text/event-stream";
        http.Response.Headers.CacheControl = "no-cache";
        // Asks a proxy such as nginx not to hold events back in its buffer.
        http.Response.Headers["X-Accel-Buffering"] = "no";
        await http.Response.WriteAsync(": connected\n\n", ct);
        await http.Response.Body.FlushAsync(ct);

        // Each connection starts at zero, so whatever the store still reports as pending is sent
        // again after a reconnect; within one connection the last sequence sent keeps messages
        // from repeating.
        long after = 0;
        try
        {
            while (!ct.IsCancellationRequested)
            {
                // Taken before the query: a message stored and signalled while the query runs
                // completes this very task, so the wait below returns at once. Taken afterwards,
                // that signal would be missed until the next poll.
                var signal = hub.NextSignal(playerId);
                foreach (var m in await store.PendingMessagesAsync(playerId, after, ct))
                {
                    var message = new ScriptMessage
                    {
                        messageId = m.MessageId,
                        extCode = m.ExtCode,
                        data = m.DataJson is null ? null : JsonNode.Parse(m.DataJson) as JsonObject,
                        status = m.Status,
                        createdAt = DateTimeOffset.FromUnixTimeMilliseconds(m.CreatedAt),
                    };
                    await http.Response.WriteAsync($"id: {m.Sequence}\nevent: message\ndata: {JsonRecords.ToJson(message)}\n\n", ct);
                    after = m.Sequence;
                }
                await http.Response.Body.FlushAsync(ct);
                try
                {
                    // A signal and a timeout both lead back to the query; only the timeout also
                    // writes a ping, which keeps an idle connection in use.
                    await signal.WaitAsync(PollInterval, clock, ct);
                }
                catch (TimeoutException)
                {
                    await http.Response.WriteAsync(": ping\n\n", ct);
                }
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // The client went away, a newer stream took its place or the service is stopping: the stream simply ends.
        }
    }
}

using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Content;
using Vostrel.Stitch.Server.Messages;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Events;

/// <summary>
/// Runs a log event through its script. A script that changes state runs in one player
/// transaction: the replay check, the script's decision, its balance changes with their ledger
/// rows, the records it buys and the answer kept under the request id all commit together or not
/// at all.
/// </summary>
public sealed class EventRunner(
    IBackendStore store,
    ContentState content,
    ScriptRegistry scripts,
    MessageHub messages,
    TimeProvider clock,
    ILogger<EventRunner> logger)
{
    public async Task<LogEventAnswer> RunAsync(string playerId, LogEventRequest request, CancellationToken ct)
    {
        if (!scripts.TryGet(request.eventKey, out var script))
        {
            logger.LogInformation("Unknown event {EventKey} from player {PlayerId}", request.eventKey, playerId);
            return Answer(request, ScriptResult.Refuse(ErrorCodes.UnknownEvent, $"no script answers \"{request.eventKey}\""));
        }
        var snapshot = content.Current;
        if (!script.ChangesState)
        {
            var result = await script.RunAsync(new ScriptContext(request, snapshot, clock, playerId, null), ct);
            return Answer(request, result);
        }

        var hash = RequestHash(request);
        var day = PlayerScriptData.DayNumber(clock.GetUtcNow());
        var (answer, sentMessages, replayed) = await store.RunPlayerTransactionAsync(playerId, day, request.requestId, script.ReadsPlayerData(request), async tx =>
        {
            if (tx.KeptAnswer is { } stored)
            {
                if (stored.EventKey == request.eventKey && stored.RequestHash == hash
                    && JsonRecords.TryFromJson<LogEventAnswer>(stored.AnswerJson, out var first, out _))
                {
                    return (first, false, true);
                }
                return (Answer(request, ScriptResult.Refuse(ErrorCodes.RequestIdReused, "this request id was used for another request",
                    script.RefusalData(new ScriptContext(request, snapshot, clock, playerId, tx)))), false, true);
            }
            var context = new ScriptContext(request, snapshot, clock, playerId, tx) { Store = store };
            var result = await script.RunAsync(context, ct);
            if (result.Refused && result.Data is null)
            {
                // A refusal says what the balances still are, whatever the script found wrong.
                result = ScriptResult.Refuse(result.Error, result.Message, script.RefusalData(context));
            }
            var answer = Answer(request, result);
            var changes = result.Refused ? new PlayerChanges() : context.Finish();
            changes.Answer = (request.requestId, new StoredAnswer(request.eventKey, hash, JsonRecords.ToJson(answer)));
            await tx.WriteAsync(changes, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
            return (answer, changes.Messages.Count > 0, false);
        }, ct);

        if (sentMessages)
        {
            messages.Notify(playerId);
        }
        if (answer.hasErrors)
        {
            logger.LogInformation("Event {EventKey} {RequestId} of player {PlayerId} refused: {Error} {Reason}{Replay}",
                request.eventKey, request.requestId, playerId, answer.error, answer.message, replayed ? " (replay)" : "");
        }
        else if (logger.IsEnabled(LogLevel.Debug))
        {
            logger.LogDebug("Event {EventKey} {RequestId} of player {PlayerId} done{Replay}",
                request.eventKey, request.requestId, playerId, replayed ? " (replay)" : "");
        }
        return answer;
    }

    private static LogEventAnswer Answer(LogEventRequest request, ScriptResult result) => new()
    {
        eventKey = request.eventKey,
        requestId = request.requestId,
        hasErrors = result.Refused,
        error = result.Error,
        message = result.Message,
        scriptData = result.Data,
    };

    /// <summary>Identifies what was asked, so a request id reused for a different request is told apart from a replay.</summary>
    private static string RequestHash(LogEventRequest request)
    {
        var text = request.eventKey + "\n" + request.attributes.ToJsonString();
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }
}

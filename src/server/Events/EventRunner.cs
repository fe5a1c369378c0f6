using System.Security.Cryptography;
using System.Text;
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
    /// <summary>Runs the event; its answer, and that answer's JSON (made once: what is kept is what is sent).</summary>
    public async Task<(LogEventAnswer Answer, string Json)> RunAsync(string playerId, LogEventRequest request, CancellationToken ct)
    {
        if (!scripts.TryGet(request.eventKey, out var script))
        {
            logger.LogInformation("Unknown event {EventKey} from player {PlayerId}", request.eventKey, playerId);
            return WithJson(Answer(request, ScriptResult.Refuse(ErrorCodes.UnknownEvent, $"no script answers \"{request.eventKey}\"")));
        }
        var snapshot = content.Current;
        if (!script.ChangesState)
        {
            var result = await script.RunAsync(new ScriptContext(request, snapshot, clock, playerId, null), ct);
            return WithJson(Answer(request, result));
        }

        var hash = RequestHash(request);
        LogEventAnswer answer;
        string? json = null;
        bool replayed;
        if (script.AsBalanceChange(request, snapshot) is { } change)
        {
            // One conditional step in the store: no transaction stays open while this process works.
            var (kept, wasKept) = await store.RunBalanceEventAsync(new BalanceEvent(playerId, request.requestId, request.eventKey, hash,
                change.Currency, change.Change, change.Reason, clock.GetUtcNow().ToUnixTimeMilliseconds()), ct);
            answer = wasKept
                ? Replay(request, hash, kept) ?? Reused(request, await store.GetPlayerAsync(playerId, ct))
                : BalanceAnswer.TryDecode(kept.AnswerJson, out var first) ? Answer(request, first)
                : throw new InvalidOperationException("the store kept a balance event's answer in another form");
            replayed = wasKept;
        }
        else
        {
            var day = PlayerScriptData.DayNumber(clock.GetUtcNow());
            bool sentMessages;
            (answer, json, sentMessages, replayed) = await store.RunPlayerTransactionAsync(playerId, day, request.requestId, script.ReadsPlayerData(request), async tx =>
            {
                if (tx.KeptAnswer is { } stored)
                {
                    return (Replay(request, hash, stored) ?? Reused(request, tx.Player), (string?)null, false, true);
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
                // Each changed balance counts one change in the version as the write makes it.
                answer.walletVersion = tx.Player.WalletVersion + changes.Balances.Count;
                var json = JsonRecords.ToJson(answer);
                changes.Answer = (request.requestId, new StoredAnswer(request.eventKey, hash, json));
                await tx.WriteAsync(changes, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
                return (answer, json, changes.Messages.Count > 0, false);
            }, ct);
            if (sentMessages)
            {
                messages.Notify(playerId);
            }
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
        return (answer, json ?? JsonRecords.ToJson(answer));
    }

    private static (LogEventAnswer, string) WithJson(LogEventAnswer answer) => (answer, JsonRecords.ToJson(answer));

    /// <summary>The first answer given to this request id; null when the id came with another request.</summary>
    private static LogEventAnswer? Replay(LogEventRequest request, string hash, StoredAnswer stored)
    {
        if (stored.EventKey == request.eventKey && stored.RequestHash == hash)
        {
            if (BalanceAnswer.TryDecode(stored.AnswerJson, out var balance))
            {
                return Answer(request, balance);
            }
            if (JsonRecords.TryFromJson<LogEventAnswer>(stored.AnswerJson, out var first, out _))
            {
                return first;
            }
        }
        return null;
    }

    /// <summary>The refusal of a request id that came with another request, with the balances as they are.</summary>
    private static LogEventAnswer Reused(LogEventRequest request, PlayerSnapshot? player)
    {
        var answer = Answer(request, ScriptResult.Refuse(ErrorCodes.RequestIdReused, "this request id was used for another request",
            ScriptContext.BalanceNode(player?.Wallet ?? new Wallet())));
        answer.walletVersion = player?.WalletVersion ?? 0;
        return answer;
    }

    /// <summary>The answer of a balance event, rebuilt from its short stored form.</summary>
    private static LogEventAnswer Answer(LogEventRequest request, BalanceAnswer kept)
    {
        var answer = Answer(request, kept.Applied
            ? ScriptResult.Ok(ScriptContext.BalanceNode(kept.Wallet))
            : ScriptContext.RangeRefusal(kept.Currency, kept.Wallet.Get(kept.Currency), kept.Change, kept.Wallet));
        answer.walletVersion = kept.Version;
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

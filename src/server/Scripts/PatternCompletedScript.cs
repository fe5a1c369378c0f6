/*
 * Pays a player for finishing a pattern, using the completed flag in that pattern's state to stop
 * a second payment. The checks run from the catalogue to album ownership to the flag, and each
 * refusal among them carries the current balances. Only then is the flag set and the reward added.
 */
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>
/// "patternCompleted": the first completion of a catalogue pattern that the player may play
/// earns CompleteReward coins, once per pattern.
/// </summary>
public sealed class PatternCompletedScript : IEventScript
{
    public string EventKey => EventKeys.PatternCompleted;

    public bool ChangesState => true;

    public ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct) => ValueTask.FromResult(Run(context));

    private static ScriptResult Run(ScriptContext context)
    {
        if (context.ReadInt("patternId", out var patternId) is { } bad)
        {
            return bad;
        }
        if (!context.Content.Patterns.ContainsKey(patternId))
        {
            return ScriptResult.Refuse(ErrorCodes.UnknownId, $"pattern {patternId} is not in the catalogue", context.BalanceData());
        }
        // A pattern outside any paid album passes here; one in a paid album needs that album in
        // albumsOwned.
        if (Catalogue.IsLocked(context, patternId))
        {
            return ScriptResult.Refuse(ErrorCodes.Locked, $"pattern {patternId} belongs to an album the player does not own", context.BalanceData());
        }
        var state = context.PatternState(patternId);
        if (state.completed)
        {
            return ScriptResult.Refuse(ErrorCodes.AlreadyDone, $"the reward for pattern {patternId} was given", context.BalanceData());
        }
        state.completed = true;
        context.DataChanged();
        var reward = context.Content.General.CompleteReward;
        // With a reward of 0 or less the wallet is left alone, yet the pattern still counts as
        // completed and the answer is Ok.
        if (reward > 0 && context.Change(Wallet.CoinsKey, reward, "patternCompleted") is { } refused)
        {
            return refused;
        }
        return ScriptResult.Ok(context.NewBalanceData());
    }
}

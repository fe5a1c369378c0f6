/*
 * Pays the share reward under the guard of the shareRewardGiven flag in the player's records,
 * which is tested first and set before the coins are added.
 */
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>"ShareReward": ShareReward coins for the first share, once per player.</summary>
public sealed class ShareRewardScript : IEventScript
{
    public string EventKey => EventKeys.ShareReward;

    public bool ChangesState => true;

    public ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct)
    {
        if (context.Data.shareRewardGiven)
        {
            return ValueTask.FromResult(ScriptResult.Refuse(ErrorCodes.AlreadyDone, "the share reward was given", context.BalanceData()));
        }
        context.Data.shareRewardGiven = true;
        context.DataChanged();
        var reward = context.Content.General.ShareReward;
        // A configured reward of 0 or less skips the wallet change; the share is still recorded
        // and answered with the unchanged balances.
        if (reward > 0 && context.Change(Wallet.CoinsKey, reward, "share") is { } refused)
        {
            return ValueTask.FromResult(refused);
        }
        return ValueTask.FromResult(ScriptResult.Ok(context.NewBalanceData()));
    }
}

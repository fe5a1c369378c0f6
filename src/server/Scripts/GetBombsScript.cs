/*
 * Trades coins for bombs as two wallet changes, using only the configured pack and the balances.
 */
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>"GetBombs": a pack of BombAmount bombs for BombPrice coins.</summary>
public sealed class GetBombsScript : IEventScript
{
    public string EventKey => EventKeys.GetBombs;

    public bool ChangesState => true;

    public bool ReadsPlayerData(LogEventRequest request) => false;

    public ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct)
    {
        var general = context.Content.General;
        if (general.BombAmount <= 0)
        {
            return ValueTask.FromResult(ScriptResult.Refuse(ErrorCodes.NotConfigured, "no bomb pack is on sale", context.BalanceData()));
        }
        // A null result means the change was made, so ?? goes on to grant the bombs only after the
        // coins were taken. A negative BombPrice counts as 0.
        var refused = context.Change(Wallet.CoinsKey, -Math.Max(0, general.BombPrice), "GetBombs")
            ?? context.Change(Wallet.BombsKey, general.BombAmount, "GetBombs");
        return ValueTask.FromResult(refused ?? ScriptResult.Ok(context.NewBalanceData()));
    }
}

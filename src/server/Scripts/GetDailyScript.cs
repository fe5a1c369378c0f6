using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>
/// "GetDaily": once per UTC day, the reward of the Daily promotion's meta at index DaysInRow
/// modulo the number of rewards; the row then grows by one. With haveToBeInRow a missed day
/// starts the row again at the first reward.
/// </summary>
public sealed class GetDailyScript : IEventScript
{
    public string EventKey => EventKeys.GetDaily;

    public bool ChangesState => true;

    public ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct) => ValueTask.FromResult(Run(context));

    private static ScriptResult Run(ScriptContext context)
    {
        var daily = context.Content.Daily;
        if (daily is null || daily.rewards.Count == 0)
        {
            return ScriptResult.Refuse(ErrorCodes.NotConfigured, "there is no daily reward", context.BalanceData());
        }
        var data = context.Data;
        if (data.LastDaily == context.Today)
        {
            return ScriptResult.Refuse(ErrorCodes.AlreadyDone, "today's daily reward was claimed", context.BalanceData());
        }
        var row = Math.Max(0, data.DaysInRow);
        if (daily.haveToBeInRow && data.LastDaily != context.Today - 1)
        {
            row = 0;
        }
        var reward = daily.rewards[row % daily.rewards.Count];
        foreach (var currency in Wallet.Keys)
        {
            var amount = reward.Get(currency);
            if (amount > 0 && context.Change(currency, amount, "daily") is { } refused)
            {
                return refused;
            }
        }
        data.LastDaily = context.Today;
        data.DaysInRow = row + 1;
        context.DataChanged();
        var answer = context.NewBalanceData();
        answer["LastDaily"] = data.LastDaily;
        answer["DaysInRow"] = data.DaysInRow;
        answer["result"] = true;
        return ScriptResult.Ok(answer);
    }
}

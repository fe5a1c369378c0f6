using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>
/// "UseCurrency": a positive amount spends, a negative one grants.
/// Spends: "booster" (stock of any booster or tips; coins only in whole cleanings of
/// UnstitchPrice), "import" (coins, one of ImportPrices), "tipsUsed" (tips).
/// Grants only for watched adverts, each at most the configured amount and within the day's
/// rewarded-video limits: "AdsWatched" for coins (rewardedAmount) and tips (tipsAmount), "Ad" for
/// shields (ShieldAdAmount), cleaners (UnstitchAdAmount - 1, the video itself pays one cleaning)
/// and bombs (BombAdAmount).
/// </summary>
public sealed class UseCurrencyScript : IEventScript
{
    public string EventKey => EventKeys.UseCurrency;

    public bool ChangesState => true;

    // A spend never looks at the player's records; a grant counts the day's adverts in them.
    public bool ReadsPlayerData(LogEventRequest request) => request.TryGetInt("amount", out var amount) != AttributeRead.Ok || amount <= 0;

    public ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct) => ValueTask.FromResult(Run(context));

    private static ScriptResult Run(ScriptContext context)
    {
        if (context.ReadString("currencyId", 32, out var currency) is { } bad1)
        {
            return bad1;
        }
        if (context.ReadInt("amount", out var amount) is { } bad2)
        {
            return bad2;
        }
        if (context.ReadString("reason", 32, out var reason) is { } bad3)
        {
            return bad3;
        }
        if (!Wallet.IsCurrency(currency))
        {
            return ScriptResult.Refuse(ErrorCodes.UnknownCurrency, $"\"{currency}\" is not a currency", context.BalanceData());
        }
        var max = context.Content.Rules.maxAmount;
        if (amount == 0 || amount == int.MinValue || Math.Abs(amount) > max)
        {
            return ScriptResult.Refuse(ErrorCodes.BadAmount, $"the amount must be between 1 and {max} either way", context.BalanceData());
        }
        return amount > 0 ? Spend(context, currency, amount, reason) : Grant(context, currency, -amount, reason);
    }

    private static ScriptResult Spend(ScriptContext context, string currency, int amount, string reason)
    {
        var general = context.Content.General;
        switch (reason)
        {
            case "booster" when currency == Wallet.CoinsKey:
                if (general.UnstitchPrice <= 0 || amount % general.UnstitchPrice != 0)
                {
                    return ScriptResult.Refuse(ErrorCodes.BadAmount, $"boosters are bought with coins in cleanings of {general.UnstitchPrice}", context.BalanceData());
                }
                break;
            case "booster":
                break;
            case "import" when currency == Wallet.CoinsKey:
                if (!general.ImportPrices.Contains(amount))
                {
                    return ScriptResult.Refuse(ErrorCodes.BadAmount, $"an import costs one of {string.Join(", ", general.ImportPrices)} coins", context.BalanceData());
                }
                break;
            case "tipsUsed" when currency == Wallet.TipsKey:
                break;
            case "import" or "tipsUsed":
                return ScriptResult.Refuse(ErrorCodes.BadReason, $"\"{reason}\" does not spend {currency}", context.BalanceData());
            default:
                return ScriptResult.Refuse(ErrorCodes.BadReason, $"\"{reason}\" is not a reason to spend", context.BalanceData());
        }
        return context.Change(currency, -amount, reason) ?? ScriptResult.Ok(context.NewBalanceData());
    }

    private static ScriptResult Grant(ScriptContext context, string currency, int amount, string reason)
    {
        var general = context.Content.General;
        var ads = context.Content.Ads;
        (string Kind, int Cap)? rule = (reason, currency) switch
        {
            ("AdsWatched", Wallet.CoinsKey) => ("Coins", ads.rewardedAmount),
            ("AdsWatched", Wallet.TipsKey) => ("Tips", ads.tipsAmount),
            ("Ad", Wallet.ShieldsKey) => ("Boosters", general.ShieldAdAmount),
            ("Ad", Wallet.CleanersKey) => ("Boosters", general.UnstitchAdAmount - 1),
            ("Ad", Wallet.BombsKey) => ("Boosters", general.BombAdAmount),
            _ => null,
        };
        if (rule is not var (kind, cap))
        {
            return ScriptResult.Refuse(ErrorCodes.BadReason,
                reason is "AdsWatched" or "Ad" ? $"\"{reason}\" does not grant {currency}" : "currencies are granted only for watched adverts",
                context.BalanceData());
        }
        if (amount > cap)
        {
            return ScriptResult.Refuse(ErrorCodes.BadAmount, $"a watched advert grants at most {Math.Max(0, cap)} {currency}", context.BalanceData());
        }
        if (Adverts.Count(context, kind) is { } limited)
        {
            return limited;
        }
        return context.Change(currency, amount, reason) ?? ScriptResult.Ok(context.NewBalanceData());
    }
}

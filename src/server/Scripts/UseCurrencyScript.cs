using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Content;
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

    // A well-formed spend within the rules depends on the balance alone; everything else (grants,
    // which count the day's adverts, and requests to refuse) runs the whole script.
    public BalanceChange? AsBalanceChange(LogEventRequest request, ContentSnapshot content) =>
        request.TryGetString("currencyId", out var currency) == AttributeRead.Ok
        && request.TryGetInt("amount", out var amount) == AttributeRead.Ok
        && request.TryGetString("reason", out var reason) == AttributeRead.Ok
        && amount > 0 && Refusal(content, currency, amount, reason) is null
            ? new BalanceChange(currency, -amount, reason)
            : null;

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
        if (Refusal(context.Content, currency, amount, reason) is var (error, message))
        {
            return ScriptResult.Refuse(error, message, context.BalanceData());
        }
        if (amount < 0 && GrantRule(context.Content, currency, reason) is var (kind, _) && Adverts.Count(context, kind) is { } limited)
        {
            return limited;
        }
        return context.Change(currency, -amount, reason) ?? ScriptResult.Ok(context.NewBalanceData());
    }

    /// <summary>Why the rules refuse this request before any balance is looked at; null when they allow it.</summary>
    private static (string Error, string Message)? Refusal(ContentSnapshot content, string currency, int amount, string reason)
    {
        if (!Wallet.IsCurrency(currency))
        {
            return (ErrorCodes.UnknownCurrency, $"\"{currency}\" is not a currency");
        }
        var max = content.Rules.maxAmount;
        if (amount == 0 || amount == int.MinValue || Math.Abs(amount) > max)
        {
            return (ErrorCodes.BadAmount, $"the amount must be between 1 and {max} either way");
        }
        return amount > 0 ? SpendRefusal(content, currency, amount, reason) : GrantRefusal(content, currency, -amount, reason);
    }

    private static (string Error, string Message)? SpendRefusal(ContentSnapshot content, string currency, int amount, string reason)
    {
        var general = content.General;
        switch (reason)
        {
            case "booster" when currency == Wallet.CoinsKey:
                return general.UnstitchPrice <= 0 || amount % general.UnstitchPrice != 0
                    ? (ErrorCodes.BadAmount, $"boosters are bought with coins in cleanings of {general.UnstitchPrice}")
                    : null;
            case "booster":
                return null;
            case "import" when currency == Wallet.CoinsKey:
                return general.ImportPrices.Contains(amount)
                    ? null
                    : (ErrorCodes.BadAmount, $"an import costs one of {string.Join(", ", general.ImportPrices)} coins");
            case "tipsUsed" when currency == Wallet.TipsKey:
                return null;
            case "import" or "tipsUsed":
                return (ErrorCodes.BadReason, $"\"{reason}\" does not spend {currency}");
            default:
                return (ErrorCodes.BadReason, $"\"{reason}\" is not a reason to spend");
        }
    }

    /// <summary>The advert kind a grant counts as and the most one advert grants; null when the reason grants nothing of that currency.</summary>
    private static (string Kind, int Cap)? GrantRule(ContentSnapshot content, string currency, string reason) => (reason, currency) switch
    {
        ("AdsWatched", Wallet.CoinsKey) => ("Coins", content.Ads.rewardedAmount),
        ("AdsWatched", Wallet.TipsKey) => ("Tips", content.Ads.tipsAmount),
        ("Ad", Wallet.ShieldsKey) => ("Boosters", content.General.ShieldAdAmount),
        ("Ad", Wallet.CleanersKey) => ("Boosters", content.General.UnstitchAdAmount - 1),
        ("Ad", Wallet.BombsKey) => ("Boosters", content.General.BombAdAmount),
        _ => null,
    };

    private static (string Error, string Message)? GrantRefusal(ContentSnapshot content, string currency, int amount, string reason)
    {
        if (GrantRule(content, currency, reason) is not var (_, cap))
        {
            return (ErrorCodes.BadReason,
                reason is "AdsWatched" or "Ad" ? $"\"{reason}\" does not grant {currency}" : "currencies are granted only for watched adverts");
        }
        return amount > cap ? (ErrorCodes.BadAmount, $"a watched advert grants at most {Math.Max(0, cap)} {currency}") : null;
    }
}

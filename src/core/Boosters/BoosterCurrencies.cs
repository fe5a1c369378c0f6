using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Core.Boosters;

/// <summary>The wallet currency each booster is counted in.</summary>
public static class BoosterCurrencies
{
    /// <summary>"Shields", "Cleaners", "Bombs" or "Tips"; null for a type without a currency.</summary>
    public static string? Of(BoosterType type) => type switch
    {
        BoosterType.ColorProtection => Wallet.ShieldsKey,
        BoosterType.Cleaners => Wallet.CleanersKey,
        BoosterType.Bombs => Wallet.BombsKey,
        BoosterType.Tips => Wallet.TipsKey,
        _ => null,
    };

    /// <summary>The wallet's amount of the booster's currency; 0 without one.</summary>
    public static int Amount(Wallet? wallet, BoosterType type) => wallet is null ? 0 : type switch
    {
        BoosterType.ColorProtection => wallet.Shields,
        BoosterType.Cleaners => wallet.Cleaners,
        BoosterType.Bombs => wallet.Bombs,
        BoosterType.Tips => wallet.Tips,
        _ => 0,
    };
}

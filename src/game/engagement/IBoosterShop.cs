using Vostrel.Stitch.Core.Boosters;

namespace Vostrel.Stitch.Engagement;

/// <summary>What the booster purchase window needs of the account beyond the booster bar's needs.</summary>
public interface IBoosterShop : IBoosterAccount
{
    /// <summary>The coins as the backend last reported them.</summary>
    int Coins { get; }

    /// <summary>Buys a pack of bombs for coins (the backend's price).</summary>
    void BuyBombs(Action? success, Action? failed);

    /// <summary>Spends (positive) or grants (negative) a currency for a reason the backend accepts.</summary>
    void UseCurrency(string currency, int amount, string reason, Action? success, Action? failed);
}

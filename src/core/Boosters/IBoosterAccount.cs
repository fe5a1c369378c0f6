namespace Vostrel.Stitch.Core.Boosters;

/// <summary>The player's booster stock and the backend operations that spend it; the account module is the real one.</summary>
public interface IBoosterAccount
{
    /// <summary>Raised after the account's balances were taken over.</summary>
    event Action? DetailsChanged;

    /// <summary>The stock of the booster's wallet currency; 0 before the account has loaded.</summary>
    int Stock(BoosterType type);

    /// <summary>Takes one of the booster from the local wallet at once, before the backend answers.</summary>
    void TakeOne(BoosterType type);

    /// <summary>Spends one shield on a colour of a pattern; the protected colours are updated before <paramref name="success"/>.</summary>
    void UseShield(int patternId, int colorId, Action? success, Action? failed);

    /// <summary>Spends <paramref name="amount"/> of a wallet currency ("Cleaners", "Bombs").</summary>
    void UseBooster(string currency, int amount, Action? success, Action? failed);
}

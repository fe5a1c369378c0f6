/*
 * Gives the booster screens one shop interface over two sources. Stock and booster use go to a
 * BoosterAccount owned by this object, while coins, bomb purchases and currency spending go to the
 * static UserManager.
 */
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Screen.Boosters;

namespace Vostrel.Stitch.Engagement;

/// <summary>The booster shop of the logged-in player's account.</summary>
public sealed class UserManagerBoosterShop : IBoosterShop
{
    private readonly BoosterAccount _boosters = new();

    /// <summary>
    /// Handlers are attached directly to the inner account, so only changes it raises arrive here.
    /// </summary>
    public event Action? DetailsChanged
    {
        add => _boosters.DetailsChanged += value;
        remove => _boosters.DetailsChanged -= value;
    }

    /// <summary>
    /// Reads 0 while there is no UserManager instance or its currencies are not there.
    /// </summary>
    public int Coins => UserManager.instance?.myInfo.currencies?.Coins ?? 0;

    public int Stock(BoosterType type) => _boosters.Stock(type);

    public void TakeOne(BoosterType type) => _boosters.TakeOne(type);

    public void UseShield(int patternId, int colorId, Action? success, Action? failed) => _boosters.UseShield(patternId, colorId, success, failed);

    public void UseBooster(string currency, int amount, Action? success, Action? failed) => _boosters.UseBooster(currency, amount, success, failed);

    public void BuyBombs(Action? success, Action? failed) => UserManager.BuyBombs(success, failed);

    public void UseCurrency(string currency, int amount, string reason, Action? success, Action? failed) =>
        UserManager.UseCurrency(currency, amount, reason, success, failed);
}

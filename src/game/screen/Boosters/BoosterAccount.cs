/*
 * Connects the boosters to the logged-in player's account: stock is read from the wallet held by
 * UserManager, and paid use is passed on to UserManager together with the success and failure
 * callbacks.
 */
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Boosters;

namespace Vostrel.Stitch.Screen.Boosters;

/// <summary>The booster stock and spending of the logged-in player's account.</summary>
public sealed class BoosterAccount : IBoosterAccount
{
    /// <summary>
    /// Handlers go straight onto UserManager's static event, which keeps a subscriber referenced
    /// until it unsubscribes.
    /// </summary>
    public event Action? DetailsChanged
    {
        add => UserManager.onDetailsChanged += value;
        remove => UserManager.onDetailsChanged -= value;
    }

    public int Stock(BoosterType type) => BoosterCurrencies.Amount(UserManager.instance?.myInfo.currencies, type);

    /// <summary>
    /// Lowers the wallet's own counter without calling UseShield or UseBooster, so 3 bombs become
    /// 2. With no wallet, or a type not listed, nothing changes.
    /// </summary>
    public void TakeOne(BoosterType type)
    {
        if (UserManager.instance?.myInfo.currencies is not { } wallet)
        {
            return;
        }
        switch (type)
        {
            case BoosterType.ColorProtection:
                wallet.Shields--;
                break;
            case BoosterType.Cleaners:
                wallet.Cleaners--;
                break;
            case BoosterType.Bombs:
                wallet.Bombs--;
                break;
            case BoosterType.Tips:
                wallet.Tips--;
                break;
            default:
                break;
        }
    }

    public void UseShield(int patternId, int colorId, Action? success, Action? failed) =>
        UserManager.UseShield(patternId, colorId, success, failed);

    public void UseBooster(string currency, int amount, Action? success, Action? failed) =>
        UserManager.UseBooster(currency, amount, success, failed);
}

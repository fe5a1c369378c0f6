/*
 * Satisfies the account interfaces with constant answers and empty methods, so a screen can run
 * without a backend. It holds no state, so calls may come in any order.
 */
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Boosters;

namespace Vostrel.Stitch.Account;

/// <summary>No account (a screen run on its own): no tips or boosters, nothing spent, no records, nothing claimed.</summary>
public sealed class OfflineAccount : IStitchAccount, IBoosterAccount, IImportAccount
{
    public int Tips => 0;

    public int Coins => 0;

    public PlayerScriptData? ScriptData => null;

    public Wallet? Wallet => null;

    /// <summary>
    /// Handlers are dropped on subscription, since nothing here changes; no reference to the
    /// listener is kept.
    /// </summary>
    public event Action? Changed
    {
        add { }
        remove { }
    }

    public event Action? DetailsChanged
    {
        add { }
        remove { }
    }

    public int Stock(BoosterType type) => 0;

    public void TakeOne(BoosterType type)
    {
    }

    public void UseShield(int patternId, int colorId, Action? success, Action? failed)
    {
    }

    public void UseBooster(string currency, int amount, Action? success, Action? failed)
    {
    }

    /// <summary>
    /// Reports failure at once, before the call returns; the other requests here run neither
    /// callback, so a caller must not wait for one.
    /// </summary>
    public void UseTip(Action? success, Action? failed) => failed?.Invoke();

    public void Refresh()
    {
    }

    public void ImportAprove(int price, Action? success, Action? faild)
    {
    }

    public void PatternComplete(int patternId, Action? success, Action? failed)
    {
    }

    public void ShareComplete(Action? success, Action? failed)
    {
    }
}

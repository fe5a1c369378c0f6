/*
 * Stands in for the account, the shop windows and the buttons in the booster tests. Requests to
 * spend are noted in Spent first and then answered on the same call stack, so a test can check the
 * result right after the press. Refuse switches the answer to the failure callback, with no change
 * of stock and no event.
 */
using Vostrel.Stitch.Core.Boosters;

namespace Vostrel.Stitch.Core.Tests.BoosterBar;

/// <summary>An account whose backend answers at once (or refuses), a window list and buttons that record what they show.</summary>
internal sealed class FakeBoosterParts : IBoosterAccount, IBoosterWindows
{
    public event Action? DetailsChanged;

    public Dictionary<BoosterType, int> Stocks { get; } = [];

    public bool Refuse { get; set; }

    public List<string> Spent { get; } = [];

    public List<(BoosterType Type, int Param)> WindowsOpened { get; } = [];

    public Action<BoosterType, bool, int>? Bought { get; private set; }

    public Dictionary<BoosterType, Button> Buttons { get; } = [];

    /// <summary>
    /// Runs at once, not lazily, so Buttons is filled as soon as the call returns. A repeated type
    /// replaces the earlier button.
    /// </summary>
    public IEnumerable<IBoosterButton> All(params BoosterType[] types)
    {
        foreach (var type in types)
        {
            Buttons[type] = new Button(type);
        }
        return Buttons.Values;
    }

    public int Stock(BoosterType type) => Stocks.GetValueOrDefault(type);

    public void TakeOne(BoosterType type) => Stocks[type] = Stock(type) - 1;

    public void UseShield(int patternId, int colorId, Action? success, Action? failed)
    {
        Spent.Add($"shield {patternId} {colorId}");
        Answer(BoosterType.ColorProtection, success, failed);
    }

    public void UseBooster(string currency, int amount, Action? success, Action? failed)
    {
        Spent.Add($"{currency} {amount}");
        // Bombs are taken from the local wallet before the answer; the backend's balance then agrees.
        Answer(currency == "Cleaners" ? BoosterType.Cleaners : BoosterType.None, success, failed);
    }

    public void OpenBoosterBuyWindow(BoosterType type, int param, Action<BoosterType, bool, int> bought)
    {
        WindowsOpened.Add((type, param));
        Bought = bought;
    }

    public void RaiseDetailsChanged() => DetailsChanged?.Invoke();

    /// <summary>
    /// The order matters: the stock changes first, then DetailsChanged lets listeners reread it,
    /// and only then does success run, so the callback works with the new balance.
    /// </summary>
    private void Answer(BoosterType spent, Action? success, Action? failed)
    {
        if (Refuse)
        {
            failed?.Invoke();
            return;
        }
        if (spent != BoosterType.None)
        {
            TakeOne(spent);
        }
        DetailsChanged?.Invoke();
        success?.Invoke();
    }

    internal sealed class Button(BoosterType type) : IBoosterButton
    {
        public BoosterType boosterType => type;

        public bool Active { get; private set; }

        /// <summary>
        /// Starts at a value no test stocks, so a label that was never written cannot pass for one
        /// showing 0.
        /// </summary>
        public int Amount { get; private set; } = -99;

        public void SetActive(bool state) => Active = state;

        public void SetAmount(int amount) => Amount = amount;
    }
}

/*
 * Writes whole numbers into text fields: BalanceView takes one from the wallet, ValueView a reward
 * from the general configuration. Both listen to the static UserManager.onDetailsChanged only
 * while enabled, and refresh on enabling to catch up with changes missed while disabled. The
 * sources are delegates asked again on each refresh, so a wallet or configuration that appears
 * later is picked up, and a missing one shows as 0.
 */
using System.Globalization;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.UI;

/// <summary>Shows one balance of the wallet, refreshed on every account change.</summary>
public sealed class BalanceView : Component
{
    public Text? balanceTxt;
    public CurrencyType currencyType;

    /// <summary>The wallet shown; the account's by default.</summary>
    public Func<Wallet?> Wallet { get; set; } = static () => null;

    public static int Amount(Wallet? wallet, CurrencyType type) => wallet is null ? 0 : type switch
    {
        CurrencyType.Coins => wallet.Coins,
        CurrencyType.Shields => wallet.Shields,
        CurrencyType.Cleaners => wallet.Cleaners,
        CurrencyType.Tips => wallet.Tips,
        _ => 0,
    };

    protected override void OnEnable()
    {
        UserManager.onDetailsChanged += Refresh;
        Refresh();
    }

    /// <summary>
    /// The event is static, so without this removal it would keep calling, and keep alive, a
    /// disabled view.
    /// </summary>
    protected override void OnDisable() => UserManager.onDetailsChanged -= Refresh;

    /// <summary>
    /// With no text field the right side is not evaluated, so the wallet is not asked for.
    /// </summary>
    private void Refresh() => balanceTxt?.Content = Amount(Wallet(), currencyType).ToString(CultureInfo.InvariantCulture);
}

/// <summary>What a <see cref="ValueView"/> shows.</summary>
public enum ValueType
{
    PatternCompleteAward = 0,
    ShareAward = 1,
}

/// <summary>Shows a configured reward amount, refreshed on every account change.</summary>
public sealed class ValueView : Component
{
    public Text? _amountText;
    public ValueType _valueType;
    public Func<GeneralConfig?>? generalGameConfig;

    protected override void OnEnable()
    {
        UserManager.onDetailsChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => UserManager.onDetailsChanged -= Refresh;

    private void Refresh()
    {
        var config = generalGameConfig?.Invoke();
        // Each branch has its own fallback to 0, and every type except ShareAward shows
        // CompleteReward.
        var amount = _valueType == ValueType.ShareAward ? config?.ShareReward ?? 0 : config?.CompleteReward ?? 0;
        _amountText?.Content = amount.ToString(CultureInfo.InvariantCulture);
    }
}

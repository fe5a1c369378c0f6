namespace Vostrel.Stitch.Core.Account;

/// <summary>The currency a balance display shows.</summary>
public enum CurrencyType
{
    Coins = 0,
    Shields = 1,
    Cleaners = 2,
    Tips = 3,
}

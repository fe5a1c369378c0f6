namespace Vostrel.Stitch.Core.Account;

/// <summary>An amount of one currency, named as in <see cref="Wallet"/>.</summary>
public sealed class Rewardpair
{
    public string Currency = "";

    public int Amount;

    public Rewardpair()
    {
    }

    public Rewardpair(string currency, int amount)
    {
        Currency = currency;
        Amount = amount;
    }
}

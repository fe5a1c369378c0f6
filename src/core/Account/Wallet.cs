namespace Vostrel.Stitch.Core.Account;

/// <summary>Balances of the five currencies; also used for rewards and booster counts.</summary>
public sealed class Wallet
{
    public const string CoinsKey = "Coins";
    public const string ShieldsKey = "Shields";
    public const string CleanersKey = "Cleaners";
    public const string BombsKey = "Bombs";
    public const string TipsKey = "Tips";

    /// <summary>The currency names in their stored order.</summary>
    public static readonly IReadOnlyList<string> Keys = [CoinsKey, ShieldsKey, CleanersKey, BombsKey, TipsKey];

    public int Coins;

    public int Shields;

    public int Cleaners;

    public int Bombs;

    public int Tips;

    /// <summary>Coins, Cleaners, Shields and Bombs, in this order, where above 0; Tips are never listed.</summary>
    public List<Rewardpair> FromWalletToArray()
    {
        var pairs = new List<Rewardpair>(4);
        Add(CoinsKey, Coins);
        Add(CleanersKey, Cleaners);
        Add(ShieldsKey, Shields);
        Add(BombsKey, Bombs);
        return pairs;

        void Add(string currency, int amount)
        {
            if (amount > 0)
            {
                pairs.Add(new Rewardpair(currency, amount));
            }
        }
    }

    /// <summary>The balance of a currency by its name; unknown names read as 0.</summary>
    public int Get(string currency) => currency switch
    {
        CoinsKey => Coins,
        ShieldsKey => Shields,
        CleanersKey => Cleaners,
        BombsKey => Bombs,
        TipsKey => Tips,
        _ => 0,
    };

    /// <summary>Sets a currency by name; false for an unknown name.</summary>
    public bool Set(string currency, int amount)
    {
        switch (currency)
        {
            case CoinsKey: Coins = amount; return true;
            case ShieldsKey: Shields = amount; return true;
            case CleanersKey: Cleaners = amount; return true;
            case BombsKey: Bombs = amount; return true;
            case TipsKey: Tips = amount; return true;
            default: return false;
        }
    }

    public static bool IsCurrency(string name) => name is CoinsKey or ShieldsKey or CleanersKey or BombsKey or TipsKey;

    public Wallet Clone() => new() { Coins = Coins, Shields = Shields, Cleaners = Cleaners, Bombs = Bombs, Tips = Tips };
}

namespace Vostrel.Stitch.Core.Config;

/// <summary>Rewarded videos per kind: the per-day limits of the configuration.</summary>
public sealed class RewardedSetups
{
    public int Boosters;
    public int Coins;
    public int Share;
    public int Import;
    public int AlbumBuy;
    public int Total;
    public int Tips;

    /// <summary>The limit of a kind by name; 0 for names that have none.</summary>
    public int Get(string kind) => kind switch
    {
        nameof(Boosters) => Boosters,
        nameof(Coins) => Coins,
        nameof(Share) => Share,
        nameof(Import) => Import,
        nameof(AlbumBuy) => AlbumBuy,
        nameof(Total) => Total,
        nameof(Tips) => Tips,
        _ => 0,
    };
}

using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Library;

/// <summary>An account kept in memory; a purchase is answered at once. For the sandbox and the tests.</summary>
public sealed class LocalAccount : ILobbyAccount
{
    public event Action? DetailsChanged;

    /// <summary>Raised with the album id after a purchase went through.</summary>
    public event Action<int>? AlbumBought;

    public int Coins { get; set; }

    public HashSet<int> Owned { get; } = [];

    public Dictionary<int, int> Pieces { get; } = [];

    /// <summary>Album purchases sent, in order.</summary>
    public List<int> Purchases { get; } = [];

    public List<(int AlbumId, string Name, int Cost)> AdsWatched { get; } = [];

    /// <summary>The coins an album costs, taken from the balance on a purchase; nothing is taken without it.</summary>
    public Func<int, int>? PriceOf { get; set; }

    public bool OwnsAlbum(int albumId) => Owned.Contains(albumId);

    public int AlbumPieces(int albumId) => Pieces.GetValueOrDefault(albumId);

    public void BuyAlbum(int albumId)
    {
        Purchases.Add(albumId);
        if (Owned.Contains(albumId))
        {
            return;
        }
        Owned.Add(albumId);
        Coins -= PriceOf?.Invoke(albumId) ?? 0;
        AlbumBought?.Invoke(albumId);
        DetailsChanged?.Invoke();
    }

    public void AdForAlbumWatched(int albumId, string albumName, int cost) => AdsWatched.Add((albumId, albumName, cost));

    public void SetCoins(int coins)
    {
        Coins = coins;
        DetailsChanged?.Invoke();
    }
}

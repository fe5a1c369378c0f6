namespace Vostrel.Stitch.Account;

/// <summary>The player's account as the lobby sees it: coins, owned albums, advert progress, album purchases.</summary>
public interface ILobbyAccount
{
    /// <summary>Raised after the balance or the owned albums changed.</summary>
    event Action? DetailsChanged;

    int Coins { get; }

    /// <summary>This run's account details have arrived, so <see cref="Coins"/> is the balance itself.</summary>
    bool HasDetails => true;

    bool OwnsAlbum(int albumId);

    /// <summary>Adverts watched towards unlocking the album.</summary>
    int AlbumPieces(int albumId);

    /// <summary>Asks the backend to sell the album for coins; the answer arrives later.</summary>
    void BuyAlbum(int albumId);

    void AdForAlbumWatched(int albumId, string albumName, int cost);
}

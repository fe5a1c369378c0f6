namespace Vostrel.Stitch.Account;

/// <summary>The analytics events the account reports about album adverts.</summary>
public interface IAccountAnalytics
{
    /// <summary>An advert was watched for an album.</summary>
    void AlbumAdWatched(string albumName);

    /// <summary>Coins earned or spent, by event name ("rewarded_video_album").</summary>
    void CoinEvent(string name, int amount);

    /// <summary>An album became owned by adverts.</summary>
    void AlbumUnlocked(string albumName);
}

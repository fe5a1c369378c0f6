namespace Vostrel.Stitch.Library;

/// <summary>The analytics events the lobby sends.</summary>
public interface ILobbyAnalytics
{
    void OnPatternClicked(int patternId);

    void OnAlbumBuy(string albumName, int price);
}

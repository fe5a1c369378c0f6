namespace Vostrel.Stitch.Library;

/// <summary>Sends nothing; used until the analytics module is wired in.</summary>
public sealed class NullLobbyAnalytics : ILobbyAnalytics
{
    public static readonly NullLobbyAnalytics Instance = new();

    public void OnPatternClicked(int patternId)
    {
    }

    public void OnAlbumBuy(string albumName, int price)
    {
    }
}

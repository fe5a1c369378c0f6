/*
 * Supplies the text for LogEventRequest.eventKey, which selects the server script; constants are
 * copied into calling assemblies, so a changed value needs those rebuilt.
 */
namespace Vostrel.Stitch.Core.Protocol;

/// <summary>The log-event keys the service's scripts answer.</summary>
public static class EventKeys
{
    /// <summary>
    /// This key and the next begin in lower case, unlike the others, so keep the exact spelling.
    /// </summary>
    public const string SetSegment = "setSegment";
    public const string PatternCompleted = "patternCompleted";
    public const string ShareReward = "ShareReward";
    public const string BuyAlbum = "BuyAlbum";
    public const string UseCurrency = "UseCurrency";
    public const string ShieldColor = "ShieldColor";
    public const string GetBombs = "GetBombs";
    public const string AdsForAlbumWatched = "AdsForAlbumWatched";
    public const string GetDaily = "GetDaily";
    public const string UseLink = "UseLink";
    public const string GetCategories = "GetCategories";
    public const string GetActivePatterns = "GetActivePatterns";
}

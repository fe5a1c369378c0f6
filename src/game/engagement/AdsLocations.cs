namespace Vostrel.Stitch.Engagement;

/// <summary>The screen locations; their names are the location strings of the advert configuration.</summary>
public static class AdsLocations
{
    /// <summary>The app has started.</summary>
    public const string Login = "Login";

    /// <summary>The lobby is opened.</summary>
    public const string Lobby = "Lobby";

    /// <summary>The game screen has opened.</summary>
    public const string GameField = "GameField";

    /// <summary>A pattern was completed.</summary>
    public const string PatternEnd = "PatternEnd";
}

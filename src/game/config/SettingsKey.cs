namespace Vostrel.Stitch.Config;

/// <summary>Settings-store keys shared between services.</summary>
public static class SettingsKey
{
    public const string RatedVersion = "RatedVersion";
    public const string ReviewDone = "ReviewDone";

    /// <summary>Id of the next pattern made from a photo.</summary>
    public const string CurrentCustomPatternId = "CurrentCustomPatternId";

    public const string Notif30MinDate = "Notif30MinDate";
    public const string Notif30MinAmount = "Notif30MinAmount";
    public const string AlbumWatchTime = "AlbumWatchTime";
}

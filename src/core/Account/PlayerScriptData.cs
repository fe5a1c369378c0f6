using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Account;

/// <summary>Per-player records kept by the backend's scripts.</summary>
public sealed class PlayerScriptData
{
    /// <summary>A test account; analytics are not sent for it.</summary>
    public bool developer;

    public bool shareRewardGiven;

    /// <summary>Day number (days since 1970-01-01 UTC) of the last claimed daily reward.</summary>
    public int LastDaily;

    /// <summary>Consecutive days of claimed daily rewards.</summary>
    public int DaysInRow;

    /// <summary>Day number compared with today by the advert limits.</summary>
    public int LastWatched;

    /// <summary>Unix seconds of the last credited album advert; the next waits AlbumInMinutes.</summary>
    public long lastAlbumWatched;

    /// <summary>Days the player has been playing, as counted by the backend.</summary>
    public int daysInApp;

    public List<int> albumsOwned = [];

    public List<AlbumPart> albumsParts = [];

    public List<PatternExtraState> patternExtraList = [];

    /// <summary>Whole days since 1970-01-01 00:00 UTC.</summary>
    public static int DayNumber(DateTimeOffset utc) => (int)Math.Floor(utc.ToUnixTimeSeconds() / 86400.0);
}

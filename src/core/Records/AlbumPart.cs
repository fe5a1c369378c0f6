namespace Vostrel.Stitch.Core.Records;

/// <summary>Progress of unlocking an album by watching adverts.</summary>
public sealed class AlbumPart
{
    public int _id;

    /// <summary>Adverts watched so far for this album.</summary>
    public int pieces;

    /// <summary>Time of the last watched advert, seconds since 1970-01-01 00:00 UTC.</summary>
    public int lastWatched;
}

namespace Vostrel.Stitch.Library;

/// <summary>What a lobby page shows.</summary>
public enum ContentType
{
    Category = 0,
    MyAlbums = 1,
    InProgress = 2,
    Completed = 3,
    Imported = 4,
}

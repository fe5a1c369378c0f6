namespace Vostrel.Stitch.Core.Records;

/// <summary>The whole catalogue, as delivered by the backend and stored as "Structure".</summary>
public sealed class CategoryAlbumStructure
{
    public List<Category> categories = [];

    public List<Album> albums = [];

    public List<int> customPatterns = [];
}

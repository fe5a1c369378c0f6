namespace Vostrel.Stitch.Core.Records;

/// <summary>A tab of the catalogue.</summary>
public sealed class Category
{
    public string Name = "";

    public int Id;

    public int OrderId;

    public List<int> Albums = [];

    /// <summary>The category shows the patterns of a single album directly.</summary>
    public bool OneAlbum;
}

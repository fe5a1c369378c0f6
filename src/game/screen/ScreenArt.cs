using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Stitch.Board;

namespace Vostrel.Stitch.Screen;

/// <summary>The pictures of the stitching screen, loaded once from the assets folder.</summary>
public sealed class ScreenArt
{
    private ScreenArt(string folder, BoardArtwork board)
    {
        Folder = folder;
        Board = board;
        Circle = new Texture(Picture.Load(Path.Combine(folder, "masks", "circle.png")), FilterMode.Bilinear);
        Rounded = new Texture(Picture.Load(Path.Combine(folder, "masks", "rounded.png")), FilterMode.Bilinear);
    }

    public string Folder { get; }

    public BoardArtwork Board { get; }

    /// <summary>A white disc with soft edges.</summary>
    public Texture Circle { get; }

    /// <summary>A white rounded rectangle.</summary>
    public Texture Rounded { get; }

    public static ScreenArt Load(string? assetsFolder = null)
    {
        var folder = assetsFolder ?? BoardArtwork.DefaultFolder;
        return new ScreenArt(folder, BoardArtwork.Load(folder));
    }

    /// <summary>The pictures of a folder under the assets, in name order; none when the folder is missing.</summary>
    public static IReadOnlyList<Texture> LoadFolder(string assetsFolder, string relative)
    {
        var folder = Path.Combine(assetsFolder, relative.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.GetFiles(folder, "*.png")
            .Order(StringComparer.Ordinal)
            .Select(f => new Texture(Picture.Load(f), FilterMode.Bilinear))
            .ToArray();
    }
}

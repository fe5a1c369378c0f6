using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Stitch.Board;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>The pictures of the stitching screen, loaded once from the assets folder.</summary>
public sealed class ScreenArt
{
    private ScreenArt(string folder, BoardArtwork board, IconSet icons)
    {
        Folder = folder;
        Board = board;
        IconSet = icons;
        Circle = new Texture(Picture.Load(Path.Combine(folder, "masks", "circle.png")), FilterMode.Bilinear);
        Rounded = new Texture(Picture.Load(Path.Combine(folder, "masks", "rounded.png")), FilterMode.Bilinear);
        CrossTile = new Texture(Picture.Load(Path.Combine(folder, "board", "masks", "cross.png")), FilterMode.Bilinear, WrapMode.Repeat);
    }

    public string Folder { get; }

    public BoardArtwork Board { get; }

    /// <summary>A white disc with soft edges.</summary>
    public Texture Circle { get; }

    /// <summary>A white rounded rectangle.</summary>
    public Texture Rounded { get; }

    /// <summary>One cross stitch over fabric, repeated once per cell over a one-pixel-per-cell picture.</summary>
    public Texture CrossTile { get; }

    /// <summary>The controls' icons, shared with whoever else draws them.</summary>
    public IconSet IconSet { get; }

    /// <summary>The icons loaded so far, by name.</summary>
    public IReadOnlyDictionary<string, Texture> Icons => IconSet.Loaded;

    /// <summary>
    /// The icon <paramref name="name"/> (a white shape to tint, or the coin in colour) from the
    /// assets' icons folder, loaded on first use.
    /// </summary>
    /// <exception cref="FileNotFoundException">The assets have no icon of that name.</exception>
    public Texture Icon(string name) => IconSet.Icon(name);

    /// <summary>The screen's pictures from <paramref name="assetsFolder"/> (the built-in assets by default), with the run's icons when given.</summary>
    public static ScreenArt Load(string? assetsFolder = null, IconSet? icons = null)
    {
        var folder = assetsFolder ?? BoardArtwork.DefaultFolder;
        return new ScreenArt(folder, BoardArtwork.Load(folder), icons ?? new IconSet(folder));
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

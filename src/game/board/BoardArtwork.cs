using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;

namespace Vostrel.Stitch.Board;

/// <summary>The board's shader and tiled artwork, loaded once from the game's assets and shared by every board material.</summary>
public sealed class BoardArtwork
{
    public const string ShaderFile = "shaders/board.fs";
    public const string StitchFile = "board/stitch.png";
    public const string GlyphsFile = "board/glyphs.png";
    public const string CellMaskFile = "board/masks/cell.png";

    private BoardArtwork(Shader shader, Texture stitchTile, Texture glyphAtlas, Texture cellMask)
    {
        Shader = shader;
        StitchTile = stitchTile;
        GlyphAtlas = glyphAtlas;
        CellMask = cellMask;
    }

    /// <summary>The game's assets folder beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public Shader Shader { get; }

    /// <summary>One cross stitch in grey levels, tinted by the stitch's colour; repeats.</summary>
    public Texture StitchTile { get; }

    /// <summary>10 x 10 number glyphs (colour id c shows c + 1), white coverage in alpha.</summary>
    public Texture GlyphAtlas { get; }

    /// <summary>A tile for the coloured overview's mask, repeated once per cell.</summary>
    public Texture CellMask { get; }

    /// <exception cref="FileNotFoundException">A file of the artwork is missing from the assets.</exception>
    /// <exception cref="PictureFormatException">A picture of the artwork does not decode.</exception>
    public static BoardArtwork Load(string? assetsFolder = null)
    {
        var folder = assetsFolder ?? DefaultFolder;
        var shader = Shader.FromFile(Path.Combine(folder, ShaderFile));
        var stitch = new Texture(Picture.Load(Path.Combine(folder, StitchFile)), FilterMode.Bilinear, WrapMode.Repeat) { Name = "stitch tile" };
        var glyphs = new Texture(Picture.Load(Path.Combine(folder, GlyphsFile)), FilterMode.Bilinear) { Name = "number glyphs" };
        var mask = new Texture(Picture.Load(Path.Combine(folder, CellMaskFile)), FilterMode.Bilinear, WrapMode.Repeat) { Name = "cell mask" };
        return new BoardArtwork(shader, stitch, glyphs, mask);
    }
}

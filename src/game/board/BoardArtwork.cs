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

    public const string EffectFolder = "effects/stitch";

    private BoardArtwork(Shader shader, Texture stitchTile, Texture glyphAtlas, Texture cellMask, IReadOnlyList<Texture> effectFrames)
    {
        EffectFrames = effectFrames;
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

    /// <summary>The stitch effect's frames, in playing order: the cross is laid, a ring spreads, the last frame is empty.</summary>
    public IReadOnlyList<Texture> EffectFrames { get; }

    /// <exception cref="FileNotFoundException">A file of the artwork is missing from the assets.</exception>
    /// <exception cref="PictureFormatException">A picture of the artwork does not decode.</exception>
    public static BoardArtwork Load(string? assetsFolder = null)
    {
        var folder = assetsFolder ?? DefaultFolder;
        var shader = Shader.FromFile(Path.Combine(folder, ShaderFile));
        var stitch = new Texture(Picture.Load(Path.Combine(folder, StitchFile)), FilterMode.Bilinear, WrapMode.Repeat) { Name = "stitch tile" };
        var glyphs = new Texture(Picture.Load(Path.Combine(folder, GlyphsFile)), FilterMode.Bilinear) { Name = "number glyphs" };
        var mask = new Texture(Picture.Load(Path.Combine(folder, CellMaskFile)), FilterMode.Bilinear, WrapMode.Repeat) { Name = "cell mask" };
        var frames = Directory.GetFiles(Path.Combine(folder, EffectFolder), "*.png")
            .Order(StringComparer.Ordinal)
            .Select(f => new Texture(Picture.Load(f), FilterMode.Bilinear) { Name = "stitch effect " + Path.GetFileNameWithoutExtension(f) })
            .ToArray();
        if (frames.Length == 0)
        {
            throw new FileNotFoundException($"The stitch effect has no frames in {Path.Combine(folder, EffectFolder)}.");
        }

        return new BoardArtwork(shader, stitch, glyphs, mask, frames);
    }
}

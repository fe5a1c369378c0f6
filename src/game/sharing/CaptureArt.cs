using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Stitch.Board;

namespace Vostrel.Stitch.Sharing;

/// <summary>What captures are drawn with: the stitches shader, the stitch tile and the watermark's plate.</summary>
public sealed class CaptureArt
{
    public const string ShaderFile = "shaders/stitches.fs";

    /// <summary>The material property of the stitch tile, repeated once per cell.</summary>
    public const string Stitch = "_Stitch";

    /// <summary>The linen behind a capture, between the stitches.</summary>
    public static readonly Color32 Fabric = new(243, 238, 230, 255);

    public CaptureArt(Shader stitches, TextureBase stitchTile, TextureBase? plate)
    {
        Stitches = stitches;
        StitchTile = stitchTile;
        Plate = plate;
    }

    public Shader Stitches { get; }

    public TextureBase StitchTile { get; }

    /// <summary>A rounded rectangle for the watermark's plate; a plain one when none.</summary>
    public TextureBase? Plate { get; }

    public static CaptureArt Load(BoardArtwork board, TextureBase? plate, string? assetsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        var folder = assetsFolder ?? BoardArtwork.DefaultFolder;
        return new CaptureArt(Shader.FromFile(Path.Combine(folder, ShaderFile)), board.StitchTile, plate);
    }

    /// <summary>A material that draws an image's one-pixel-per-cell picture as stitches, one tile per pixel.</summary>
    public Material StitchMaterial()
    {
        var material = new Material(Stitches, "Stitches");
        material.SetTexture(Stitch, StitchTile);
        return material;
    }
}

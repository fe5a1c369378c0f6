using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;

namespace Vostrel.Stitch.Board;

/// <summary>
/// The board material: the board shader with the property names the layers and the screen set.
/// The grey layer is the board image's own picture; the four other pictures are material properties.
/// </summary>
public static class BoardMaterial
{
    /// <summary>The number layer's picture.</summary>
    public const string Pattern = "_Pattern";

    /// <summary>1 / width: one cell in board coordinates.</summary>
    public const string SizeX = "_sizeX";

    /// <summary>1 / height: one cell in board coordinates.</summary>
    public const string SizeY = "_sizeY";

    /// <summary>Glyphs per row and per column of the number atlas (int).</summary>
    public const string CellInRow = "_cellInRow";

    /// <summary>The stitch tile; its texture scale (width, height) repeats it once per cell.</summary>
    public const string Stitch = "_Stitch";

    /// <summary>Encoded glyph position of the current colour: cells with this number-layer value are highlighted.</summary>
    public const string HighLightX = "_highLightX";

    /// <inheritdoc cref="HighLightX"/>
    public const string HighLightY = "_highLightY";

    /// <summary>The progress layer's picture.</summary>
    public const string Progress = "_Progress";

    /// <summary>The zoom fraction (0 zoomed out, 1 zoomed in): numbers and the grid fade in with it.</summary>
    public const string Transparent = "_Transparent";

    /// <summary>
    /// The zoomed-out weave over the board (colour): the stitch tile once per cell in this tint, alpha
    /// its opacity; transparent draws none. Drawn in the board's own pass, not as a second quad.
    /// </summary>
    public const string Overlay = "_Overlay";

    /// <summary>The number glyph atlas (not one of the layer values: the shader needs the artwork itself).</summary>
    public const string Glyphs = "_Glyphs";

    /// <summary>
    /// A new board material with the artwork bound, nothing highlighted (the eraser's encoding) and
    /// numbers shown. The pattern and progress pictures start as one transparent pixel, which draws nothing.
    /// </summary>
    public static Material Create(BoardArtwork artwork)
    {
        ArgumentNullException.ThrowIfNull(artwork);
        var material = new Material(artwork.Shader, "Board");

        // The renderer binds pictures in the order they were first set; all four fit its limit.
        material.SetTexture(Pattern, Empty("empty pattern"));
        material.SetTexture(Progress, Empty("empty progress"));
        material.SetTexture(Stitch, artwork.StitchTile);
        material.SetTexture(Glyphs, artwork.GlyphAtlas);
        material.SetTextureScale(Stitch, System.Numerics.Vector2.One);
        material.SetFloat(SizeX, 1f);
        material.SetFloat(SizeY, 1f);
        material.SetInt(CellInRow, CellColors.DefaultNumbersInRow);
        var none = CellColors.NumberCorner(-1);
        material.SetFloat(HighLightX, none.X);
        material.SetFloat(HighLightY, none.Y);
        material.SetFloat(Transparent, 1f);
        material.SetColor(Overlay, System.Numerics.Vector4.Zero);
        return material;
    }

    private static Texture Empty(string name) => new(new Picture(1, 1), FilterMode.Point) { Name = name };
}

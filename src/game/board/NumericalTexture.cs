using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Board;

/// <summary>
/// The number layer: each cell holds where its colour's glyph sits in the number atlas. Its picture
/// and the board's size go to the board material, which also takes the highlight of the current colour.
/// </summary>
public sealed class NumericalTexture : LayeredTexture
{
    /// <summary>Glyphs per row of the atlas, so at most <c>numbersInRow²</c> colours show a number.</summary>
    public int numbersInRow { get; set; } = CellColors.DefaultNumbersInRow;

    /// <summary>The element whose material receives the values; the element this layer sits on when none is set.</summary>
    public Graphic? Target { get; set; }

    private Material? TargetMaterial => (Target ?? GetComponent<Graphic>())?.Material;

    /// <summary>Highlights the cells of one colour; −1 (the eraser) highlights none.</summary>
    public void SetCurrentColor(int colorId)
    {
        var material = GetComponent<Graphic>()?.Material ?? TargetMaterial;
        if (material is null)
        {
            return;
        }

        var corner = CellColors.NumberCorner(colorId, numbersInRow);
        material.SetFloat(BoardMaterial.HighLightX, corner.X);
        material.SetFloat(BoardMaterial.HighLightY, corner.Y);
    }

    protected override Vector4[] TextureJob(PatternData pattern, CancellationToken cancel) => CellColors.Numbers(pattern, numbersInRow, cancel);

    protected override void PostProceed(Texture picture)
    {
        if (TargetMaterial is not { } material)
        {
            return;
        }

        material.SetTexture(BoardMaterial.Pattern, picture);
        material.SetFloat(BoardMaterial.SizeX, 1f / picture.Width);
        material.SetFloat(BoardMaterial.SizeY, 1f / picture.Height);
        material.SetInt(BoardMaterial.CellInRow, numbersInRow);
        material.SetTextureScale(BoardMaterial.Stitch, new Vector2(picture.Width, picture.Height));
        base.PostProceed(picture);
    }
}

using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Board;

/// <summary>The colour layer: each cell in its palette colour; shown by the coloured overview and the minimap.</summary>
public sealed class ColorTexture : LayeredTexture
{
    /// <summary>Images that show the colour picture.</summary>
    public List<Image> Targets { get; } = [];

    /// <summary>A mask image whose picture repeats once per cell over the overview, or none.</summary>
    public Image? Mask { get; set; }

    protected override Vector4[] TextureJob(PatternData pattern, CancellationToken cancel) => CellColors.Colour(pattern, cancel);

    protected override void PostProceed(Texture picture)
    {
        foreach (var target in Targets)
        {
            target.Texture = picture;
        }

        if (Mask is not null)
        {
            Mask.UvRect = new Rect(0, 0, picture.Width, picture.Height);
        }

        base.PostProceed(picture);
    }
}

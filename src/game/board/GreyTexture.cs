using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Board;

/// <summary>The grey layer: each cell's colour as a grey level; the board image's own picture.</summary>
public sealed class GreyTexture : LayeredTexture
{
    /// <summary>The board image; without one the picture is built but goes nowhere.</summary>
    public Image? Target { get; set; }

    protected override Vector4[] TextureJob(PatternData pattern, CancellationToken cancel) => CellColors.Grey(pattern, cancel);

    protected override void PostProceed(Texture picture)
    {
        if (Target is null)
        {
            return;
        }

        Target.Texture = picture;
        base.PostProceed(picture);
    }
}

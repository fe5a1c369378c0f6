using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;

namespace Vostrel.Testing;

/// <summary>Finishing a pattern at once, so a test reaches the completion window without clicking every cell.</summary>
public static class StitchAll
{
    /// <summary>Stitches every cell of the controller's pattern in its own colour in one batch, as a very fast player would.</summary>
    public static void Cells(StitchController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var data = controller.CurrentData!;
        var cells = new List<PixelData>();
        for (var i = 0; i < data.Pixels.Length; i++)
        {
            if (data.Pixels[i] >= 0)
            {
                cells.Add(new PixelData(i, new CellPosition(i % data.Width, i / data.Width), data.Pixels[i]));
            }
        }
        controller.CurrentBooster = BoosterType.None;
        controller.BoostDraw(cells.ToArray());
    }
}

using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Stitching;

/// <summary>
/// The lists one call of the stitch rules works in. The controller keeps a few and hands out one
/// per call, so a listener that stitches from inside an event gets its own set.
/// </summary>
internal sealed class ChangeBuffers
{
    /// <summary>Changes proposed by a tap or a drag, before the booster has acted.</summary>
    public List<PixelData> Proposed { get; } = [];

    /// <summary>Changes going through the change rules.</summary>
    public List<PixelData> Changes { get; } = [];

    public List<PixelData> Accepted { get; } = [];

    public List<PixelData> Removed { get; } = [];
}

using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Events;

/// <summary>Accepted cell changes; the list belongs to the sender and is valid during the call.</summary>
public sealed class PixelsDrawnEvent : ValueEvent<IReadOnlyList<PixelData>>;

namespace Vostrel.Stitch.Core.Interop;

/// <summary>The library's <c>liq_ownership</c> flags for <see cref="Liq.liq_image_set_memory_ownership"/>.</summary>
[Flags]
public enum LiqOwnership
{
    None = 0,
    OwnRows = 4,
    OwnPixels = 8,
    CopyPixels = 16,
}

using System.Runtime.InteropServices;

namespace Vostrel.Stitch.Core.Interop;

/// <summary>
/// Owns a <c>liq_image*</c>; disposing it calls <c>liq_image_destroy</c>. The image reads the
/// caller's pixel buffer until it is destroyed, so that buffer must stay pinned as long as this lives.
/// </summary>
public sealed class LiqImageHandle : SafeHandle
{
    public LiqImageHandle()
        : base(IntPtr.Zero, ownsHandle: true)
    {
    }

    public override bool IsInvalid => handle == IntPtr.Zero;

    protected override bool ReleaseHandle()
    {
        Liq.liq_image_destroy(handle);
        return true;
    }
}

/*
 * Lets SafeHandle free the native pointer once, after calls that use it have ended.
 */
using System.Runtime.InteropServices;

namespace Vostrel.Stitch.Core.Interop;

/// <summary>Owns a <c>liq_attr*</c>; disposing it calls <c>liq_attr_destroy</c>.</summary>
public sealed class LiqAttrHandle : SafeHandle
{
    public LiqAttrHandle()
        : base(IntPtr.Zero, ownsHandle: true)
    {
    }

    /// <summary>
    /// Zero means no native object is held, so ReleaseHandle is skipped.
    /// </summary>
    public override bool IsInvalid => handle == IntPtr.Zero;

    protected override bool ReleaseHandle()
    {
        Liq.liq_attr_destroy(handle);
        return true;
    }
}

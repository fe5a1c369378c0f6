using System.Runtime.InteropServices;

namespace Vostrel.Stitch.Core.Interop;

/// <summary>Owns a <c>liq_result*</c>; disposing it calls <c>liq_result_destroy</c> (and frees its palette).</summary>
public sealed class LiqResultHandle : SafeHandle
{
    public LiqResultHandle()
        : base(IntPtr.Zero, ownsHandle: true)
    {
    }

    public override bool IsInvalid => handle == IntPtr.Zero;

    protected override bool ReleaseHandle()
    {
        Liq.liq_result_destroy(handle);
        return true;
    }
}

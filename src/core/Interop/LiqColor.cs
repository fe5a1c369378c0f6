using System.Runtime.InteropServices;

namespace Vostrel.Stitch.Core.Interop;

/// <summary>The library's <c>liq_color</c>: four unsigned bytes r, g, b, a.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct LiqColor
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public LiqColor(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vostrel.Stitch.Core.Interop;

/// <summary>The library's <c>liq_palette</c>: a count and 256 entries; entries past the count are zero.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct LiqPalette
{
    public const int MaxEntries = 256;

    /// <summary>Number of colours in use (C <c>unsigned int</c>).</summary>
    public uint count;

    public EntryArray entries;

    [InlineArray(MaxEntries)]
    public struct EntryArray
    {
        private LiqColor _element;
    }
}

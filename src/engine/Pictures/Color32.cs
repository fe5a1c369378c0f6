using System.Globalization;

namespace Vostrel.Engine.Pictures;

/// <summary>
/// An 8-bit-per-channel RGBA colour. The fields are lower-case because records store
/// colours as {"r","g","b","a"}.
/// </summary>
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red, 0-255.</summary>
    public byte r;

    /// <summary>Green, 0-255.</summary>
    public byte g;

    /// <summary>Blue, 0-255.</summary>
    public byte b;

    /// <summary>Alpha, 0 (transparent) to 255 (opaque).</summary>
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");

    public static bool operator ==(Color32 left, Color32 right) => left.Equals(right);

    public static bool operator !=(Color32 left, Color32 right) => !left.Equals(right);
}

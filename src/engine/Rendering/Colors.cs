/*
 * Converts between byte colours (Color32), 0-1 float channels and hex text, and does simple colour
 * arithmetic. Float input goes through ToByte, which rounds and clamps, so out-of-range channels
 * saturate instead of wrapping. Multiply stays in integers, and FromHex unpacks its bytes
 * directly. Nothing here keeps state.
 */
using System.Numerics;
using Vostrel.Engine.Pictures;

namespace Vostrel.Engine.Rendering;

/// <summary>Colour helpers for screen elements; floats are 0-1 channels.</summary>
public static class Colors
{
    public static Color32 White => new(255, 255, 255, 255);

    public static Color32 Black => new(0, 0, 0, 255);

    public static Color32 Clear => new(0, 0, 0, 0);

    public static Color32 Gray => new(128, 128, 128, 255);

    public static Color32 FromFloats(float r, float g, float b, float a = 1f) => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public static Color32 FromVector(Vector4 v) => FromFloats(v.X, v.Y, v.Z, v.W);

    public static Vector4 ToVector(Color32 c) => new Vector4(c.r, c.g, c.b, c.a) / 255f;

    /// <summary>
    /// Replaces the alpha, given as 0-1 rather than 0-255, whereas FadeBy scales the existing one.
    /// </summary>
    public static Color32 WithAlpha(Color32 c, float alpha) => new(c.r, c.g, c.b, ToByte(alpha));

    /// <summary>Scales the alpha channel by a factor (the opacity of the groups above an element).</summary>
    public static Color32 FadeBy(Color32 c, float factor) => factor >= 1f ? c : new(c.r, c.g, c.b, ToByte(c.a / 255f * factor));

    /// <summary>Channel-wise product, like tinting.</summary>
    public static Color32 Multiply(Color32 a, Color32 b) => new(
        (byte)((a.r * b.r + 127) / 255),
        (byte)((a.g * b.g + 127) / 255),
        (byte)((a.b * b.b + 127) / 255),
        (byte)((a.a * b.a + 127) / 255));

    /// <summary>
    /// Vector4.Lerp does not limit t, so values outside 0-1 extrapolate until ToByte clamps each
    /// channel.
    /// </summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => FromVector(Vector4.Lerp(ToVector(a), ToVector(b), t));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    /// <exception cref="FormatException">Not a colour in that form.</exception>
    public static Color32 FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException($"'{hex}' is not a colour.");
        }

        // Six digits carry no alpha, so they move up a byte and become opaque: FF8000 turns into
        // FF8000FF, matching the eight-digit layout unpacked below.
        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        return new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// Clamping comes before the cast, so 1.2 gives 306 and then 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);
}

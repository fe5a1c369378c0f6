using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;

namespace Vostrel.Stitch.UI;

/// <summary>The shapes the theme draws its elements with, made at run time.</summary>
public static class ThemeArt
{
    private static Texture? _disc;

    /// <summary>
    /// A white anti-aliased disc; tint it with the image's colour. Sliced at its middle it gives a
    /// rectangle with round corners of any radius (<see cref="Widgets.Round"/>).
    /// </summary>
    public static Texture Disc => _disc ??= new Texture(DrawDisc(64, Colors.White), FilterMode.Bilinear) { Name = "disc" };

    /// <summary>A disc of <paramref name="side"/> pixels in <paramref name="color"/> on transparent.</summary>
    public static Picture DrawDisc(int side, Color32 color)
    {
        var picture = new Picture(side, side);
        var r = side / 2f;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
                var a = Math.Clamp(r - d, 0f, 1f);
                picture.SetPixel(x, y, new Color32(color.r, color.g, color.b, (byte)(a * color.a)));
            }
        }
        return picture;
    }
}

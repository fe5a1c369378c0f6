using System.Globalization;
using SkiaSharp;

namespace Vostrel.ArtGen;

/// <summary>
/// The number artwork: the board's glyph atlas (10 x 10 glyphs, colour id c shows the number c + 1,
/// laid out row by row from the top) and one picture per colour id for the palette, in a light
/// (white, tintable) and a dark variant.
/// </summary>
internal static class GlyphArt
{
    public const int GlyphsInRow = 10;
    public const int AtlasCell = 64;
    public const int NumberPicture = 128;

    public static IEnumerable<string> Write(string output, string fontPath)
    {
        using var typeface = SKTypeface.FromFile(fontPath)
            ?? throw new InvalidDataException($"{fontPath} is not a font.");
        yield return WriteAtlas(Path.Combine(output, "board", "glyphs.png"), typeface);
        for (var id = 0; id < GlyphsInRow * GlyphsInRow; id++)
        {
            var name = (id + 1).ToString("000", CultureInfo.InvariantCulture) + ".png";
            yield return WriteNumber(Path.Combine(output, "Numbers", "Light", name), typeface, id + 1, SKColors.White, new SKColor(0, 0, 0, 110));
            yield return WriteNumber(Path.Combine(output, "Numbers", "Dark", name), typeface, id + 1, new SKColor(28, 28, 32), new SKColor(255, 255, 255, 120));
        }
    }

    // White coverage on transparent: the board's material picks the glyph's colour per cell.
    private static string WriteAtlas(string path, SKTypeface typeface)
    {
        var size = GlyphsInRow * AtlasCell;
        using var bitmap = Png.Create(size, size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        for (var id = 0; id < GlyphsInRow * GlyphsInRow; id++)
        {
            var cell = SKRect.Create(id % GlyphsInRow * AtlasCell, id / GlyphsInRow * AtlasCell, AtlasCell, AtlasCell);

            // Leave a margin so that bilinear sampling never bleeds a neighbour's glyph into a cell.
            cell.Inflate(-AtlasCell * 0.14f, -AtlasCell * 0.2f);
            DrawCentred(canvas, typeface, (id + 1).ToString(CultureInfo.InvariantCulture), cell, SKColors.White, null);
        }

        return Png.Save(bitmap, path);
    }

    private static string WriteNumber(string path, SKTypeface typeface, int number, SKColor fill, SKColor halo)
    {
        using var bitmap = Png.Create(NumberPicture, NumberPicture);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var box = SKRect.Create(0, 0, NumberPicture, NumberPicture);
        box.Inflate(-NumberPicture * 0.16f, -NumberPicture * 0.24f);
        DrawCentred(canvas, typeface, number.ToString(CultureInfo.InvariantCulture), box, fill, halo);
        return Png.Save(bitmap, path);
    }

    private static void DrawCentred(SKCanvas canvas, SKTypeface typeface, string text, SKRect box, SKColor fill, SKColor? halo)
    {
        using var font = new SKFont(typeface, 100) { Edging = SKFontEdging.Antialias, Subpixel = true };
        font.MeasureText(text, out var bounds);

        // One size for every number of the same length keeps the digits of 7 and 77 the same height.
        var digits = Math.Max(2, text.Length);
        var widest = digits * font.MeasureText("0");
        var scale = Math.Min(box.Width / widest, box.Height / bounds.Height);
        font.Size = 100 * scale;
        font.MeasureText(text, out bounds);
        var x = box.MidX - bounds.MidX;
        var y = box.MidY - bounds.MidY;

        if (halo is { } haloColor)
        {
            using var shadow = new SKPaint
            {
                IsAntialias = true,
                Color = haloColor,
                Style = SKPaintStyle.StrokeAndFill,
                StrokeWidth = font.Size * 0.08f,
                StrokeJoin = SKStrokeJoin.Round,
                ImageFilter = SKImageFilter.CreateBlur(font.Size * 0.03f, font.Size * 0.03f),
            };
            canvas.DrawText(text, x, y + (font.Size * 0.03f), font, shadow);
        }

        using var paint = new SKPaint { IsAntialias = true, Color = fill };
        canvas.DrawText(text, x, y, font, paint);
    }
}

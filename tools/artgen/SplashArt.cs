using System.Globalization;
using SkiaSharp;

namespace Vostrel.ArtGen;

/// <summary>
/// The splash picture: an embroidery hoop with a cross-stitched heart half done, the rest of the
/// chart still printed as numbers, and the needle with its thread; in a light and a dark fabric
/// for the two styles. Transparent outside the hoop, so it sits on either style's background.
/// </summary>
internal static class SplashArt
{
    public const int Size = 720;
    private const int Cell = 30;

    // The chart: 0 = fabric, 1 = the heart, 2 = its light, 3 = its shade.
    private static readonly string[] Chart =
    [
        "...111...111...",
        ".1122211111111.",
        "112221111111131",
        "112211111111131",
        "111111111111331",
        "111111111111331",
        ".1111111111331.",
        "..11111111331..",
        "...111111131...",
        "....1111131....",
        ".....11131.....",
        "......131......",
        ".......1.......",
    ];

    private static readonly SKColor[] Threads =
    [
        SKColors.Transparent,
        new(0xC2, 0x41, 0x5B),
        new(0xF0, 0x8B, 0xA0),
        new(0x8E, 0x24, 0x3C),
    ];

    public static IEnumerable<string> Write(string output, string fontPath)
    {
        using var typeface = SKTypeface.FromFile(fontPath)
            ?? throw new InvalidDataException($"{fontPath} is not a font.");
        yield return Draw(Path.Combine(output, "splash", "splash.png"), typeface, new SKColor(0xFB, 0xF6, 0xEE), new SKColor(0xD9, 0xCB, 0xB8), new SKColor(0x9A, 0x8E, 0x84));
        yield return Draw(Path.Combine(output, "splash", "splash-dark.png"), typeface, new SKColor(0x2E, 0x2A, 0x38), new SKColor(0x45, 0x3F, 0x52), new SKColor(0x9C, 0x93, 0xAA));
    }

    private static string Draw(string path, SKTypeface typeface, SKColor fabric, SKColor holes, SKColor printed)
    {
        using var bitmap = Png.Create(Size, Size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        const float c = Size / 2f;
        const float hoop = 318f;

        // The fabric inside the hoop, with the weave's holes on the grid of the stitches.
        using (var cloth = new SKPaint { IsAntialias = true, Color = fabric })
        {
            canvas.DrawCircle(c, c + 10, hoop - 6, cloth);
        }
        canvas.Save();
        using (var clip = new SKPath())
        {
            clip.AddCircle(c, c + 10, hoop - 8);
            canvas.ClipPath(clip, antialias: true);
        }
        int columns = Chart.Max(r => r.Length);
        float left = c - (columns * Cell / 2f);
        float top = c - (Chart.Length * Cell / 2f);
        using (var hole = new SKPaint { IsAntialias = true, Color = holes })
        {
            for (float y = top - (Cell * 8); y < Size; y += Cell)
            {
                for (float x = left - (Cell * 8); x < Size; x += Cell)
                {
                    canvas.DrawCircle(x, y, 2.6f, hole);
                }
            }
        }

        // Stitched from the top left: the cells after the last stitch still show their number.
        using var font = new SKFont(typeface, Cell * 0.5f) { Edging = SKFontEdging.Antialias };
        using var number = new SKPaint { IsAntialias = true, Color = printed };
        (float X, float Y) last = (0, 0);
        for (int row = 0; row < Chart.Length; row++)
        {
            for (int col = 0; col < Chart[row].Length; col++)
            {
                var id = Chart[row][col] == '.' ? 0 : Chart[row][col] - '0';
                if (id == 0)
                {
                    continue;
                }
                float x = left + (col * Cell);
                float y = top + (row * Cell);
                // Roughly the upper two thirds are done, with a ragged edge as real work has.
                bool done = row < 7 || (row == 7 && col < 9) || (row == 8 && col < 6);
                if (done)
                {
                    Stitch(canvas, x, y, Threads[id]);
                    last = (x + Cell, y + Cell);
                }
                else
                {
                    var text = id.ToString(CultureInfo.InvariantCulture);
                    font.MeasureText(text, out var bounds);
                    canvas.DrawText(text, x + (Cell / 2f) - bounds.MidX, y + (Cell / 2f) - bounds.MidY, font, number);
                }
            }
        }

        // The thread from the last stitch to the needle, lying over the cloth.
        using (var thread = new SKPaint { IsAntialias = true, Color = Threads[1], Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round })
        using (var strand = new SKPath())
        {
            strand.MoveTo(last.X, last.Y);
            strand.CubicTo(last.X + 140, last.Y + 10, c + 40, c + 280, c + 170, c + 190);
            canvas.DrawPath(strand, thread);
        }
        canvas.Restore();

        // The needle, laid across the hoop's lower right.
        using (var steel = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, StrokeCap = SKStrokeCap.Round, Shader = SKShader.CreateLinearGradient(new SKPoint(c + 150, c + 250), new SKPoint(c + 300, c + 90), [new SKColor(0x8C, 0x93, 0x9E), new SKColor(0xE6, 0xEA, 0xF0)], SKShaderTileMode.Clamp) })
        {
            canvas.DrawLine(c + 150, c + 250, c + 300, c + 90, steel);
        }
        using (var eye = new SKPaint { IsAntialias = true, Color = fabric, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f })
        {
            canvas.DrawOval(new SKRect(c + 279, c + 104, c + 291, c + 120), eye);
        }
        using (var thread = new SKPaint { IsAntialias = true, Color = Threads[1], Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round })
        using (var loop = new SKPath())
        {
            loop.MoveTo(c + 170, c + 190);
            loop.CubicTo(c + 230, c + 160, c + 250, c + 120, c + 285, c + 112);
            canvas.DrawPath(loop, thread);
        }

        // The wooden hoop: the ring with its grain, and the screw at the top.
        using (var wood = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 30, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Size, Size), [new SKColor(0xE0, 0xB2, 0x7C), new SKColor(0xB0, 0x7A, 0x48)], SKShaderTileMode.Clamp) })
        {
            canvas.DrawCircle(c, c + 10, hoop + 8, wood);
        }
        using (var grain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0xFF, 0xE6, 0xC4, 150) })
        {
            canvas.DrawCircle(c, c + 10, hoop + 2, grain);
        }
        using (var screw = new SKPaint { IsAntialias = true, Color = new SKColor(0x9A, 0x6A, 0x3C) })
        {
            canvas.DrawRoundRect(new SKRect(c - 34, 4, c + 34, 44), 10, 10, screw);
        }
        using (var metal = new SKPaint { IsAntialias = true, Color = new SKColor(0xC9, 0xCE, 0xD6) })
        {
            canvas.DrawRoundRect(new SKRect(c - 14, 0, c + 14, 26), 6, 6, metal);
        }
        return Png.Save(bitmap, path);
    }

    // One cross stitch over a cell: the lower strand, then the upper one with a lighter middle.
    private static void Stitch(SKCanvas canvas, float x, float y, SKColor thread)
    {
        float m = Cell * 0.16f;
        using var under = new SKPaint { IsAntialias = true, Color = Shade(thread, 0.82f), Style = SKPaintStyle.Stroke, StrokeWidth = Cell * 0.24f, StrokeCap = SKStrokeCap.Round };
        canvas.DrawLine(x + m, y + m, x + Cell - m, y + Cell - m, under);
        using var over = new SKPaint { IsAntialias = true, Color = thread, Style = SKPaintStyle.Stroke, StrokeWidth = Cell * 0.26f, StrokeCap = SKStrokeCap.Round };
        canvas.DrawLine(x + Cell - m, y + m, x + m, y + Cell - m, over);
        using var shine = new SKPaint { IsAntialias = true, Color = Shade(thread, 1.25f).WithAlpha(150), Style = SKPaintStyle.Stroke, StrokeWidth = Cell * 0.07f, StrokeCap = SKStrokeCap.Round };
        canvas.DrawLine(x + Cell - (m * 1.6f), y + (m * 1.4f), x + (m * 1.6f), y + Cell - (m * 1.8f), shine);
    }

    private static SKColor Shade(SKColor c, float f) =>
        new((byte)Math.Clamp(c.Red * f, 0, 255), (byte)Math.Clamp(c.Green * f, 0, 255), (byte)Math.Clamp(c.Blue * f, 0, 255), c.Alpha);
}

using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Board;

/// <summary>
/// The per-cell colours of the board layers, one float RGBA (0..1) per cell in cell order
/// (index x + y × width, row 0 at the bottom). Pure functions: the layers run them as worker jobs.
/// </summary>
public static class CellColors
{
    /// <summary>Glyphs per row and per column of the number atlas.</summary>
    public const int DefaultNumbersInRow = 10;

    /// <summary>Opacity of a stitch whose colour is not the cell's own.</summary>
    public const float WrongStitchAlpha = 0.5f;

    public static Vector4 Transparent => Vector4.Zero;

    /// <summary>The palette colour of every cell, transparent for empty cells.</summary>
    public static Vector4[] Colour(PatternData pattern, CancellationToken cancel = default) =>
        PerCell(pattern, cancel, (c, palette) => ToVector(palette[c]));

    /// <summary>The grey level (0.299 r + 0.587 g + 0.114 b) of every cell's colour, opaque; empty cells transparent.</summary>
    public static Vector4[] Grey(PatternData pattern, CancellationToken cancel = default) =>
        PerCell(pattern, cancel, (c, palette) =>
        {
            var l = Luminance(palette[c]);
            return new Vector4(l, l, l, 1f);
        });

    /// <summary>The number layer: each cell holds the lower-left corner of its colour's glyph in the atlas.</summary>
    public static Vector4[] Numbers(PatternData pattern, int numbersInRow = DefaultNumbersInRow, CancellationToken cancel = default) =>
        PerCell(pattern, cancel, (c, _) =>
        {
            var corner = NumberCorner(c, numbersInRow);
            return new Vector4(corner.X, corner.Y, 0f, 1f);
        });

    /// <summary>The stitches of a progress record: transparent where there is none.</summary>
    public static Vector4[] Progress(PatternData pattern, ProgressData progress, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(progress);
        var count = pattern.Width * pattern.Height;
        var colors = new Vector4[count];
        var cells = Math.Min(count, progress.pixels.Length);
        for (var i = 0; i < cells; i++)
        {
            if ((i & 4095) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }

            colors[i] = Stitch(pattern, i, progress.pixels[i]);
        }

        return colors;
    }

    /// <summary>
    /// The progress colour of one cell carrying a stitch of <paramref name="colorId"/> (−1: none):
    /// the palette colour, at half opacity when it is not the cell's own colour.
    /// </summary>
    public static Vector4 Stitch(PatternData pattern, int cell, int colorId)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (colorId < 0 || colorId >= pattern.Palette.Length)
        {
            return Transparent;
        }

        var color = ToVector(pattern.Palette[colorId]);
        var own = (uint)cell < (uint)pattern.Pixels.Length ? pattern.Pixels[cell] : -1;
        if (own != colorId)
        {
            color.W = WrongStitchAlpha;
        }

        return color;
    }

    /// <summary>
    /// Lower-left corner, in glyph-atlas coordinates (y up), of the glyph for colour <paramref name="colorId"/>
    /// in a grid of n × n glyphs laid out row by row from the top. Quotient and remainder truncate
    /// toward zero, so −1 gives (−0.1, 0.9) with n = 10, which matches no cell.
    /// </summary>
    public static Vector2 NumberCorner(int colorId, int numbersInRow = DefaultNumbersInRow)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(numbersInRow, 1);
        float n = numbersInRow;
        return new Vector2(colorId % numbersInRow / n, 1f - ((colorId / numbersInRow) + 1) / n);
    }

    public static float Luminance(Color32 color) =>
        (0.299f * color.r / 255f) + (0.587f * color.g / 255f) + (0.114f * color.b / 255f);

    public static Vector4 ToVector(Color32 color) => new(color.r / 255f, color.g / 255f, color.b / 255f, color.a / 255f);

    public static Color32 ToColor32(Vector4 color) => new(Channel(color.X), Channel(color.Y), Channel(color.Z), Channel(color.W));

    /// <summary>Row of the picture (row 0 at the top) that shows cell row <paramref name="row"/> (row 0 at the bottom).</summary>
    public static int PictureRow(int row, int height) => height - 1 - row;

    /// <summary>Copies cell colours into a picture of the pattern's size, flipping rows so the bottom row of cells is the picture's last row.</summary>
    public static void CopyInto(ReadOnlySpan<Vector4> colors, int width, int height, Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Width != width || picture.Height != height || colors.Length != width * height)
        {
            throw new ArgumentException($"{colors.Length} cell colours do not fit a {width} x {height} board in a {picture.Width} x {picture.Height} picture.", nameof(colors));
        }

        var pixels = picture.Pixels;
        for (var y = 0; y < height; y++)
        {
            var target = PictureRow(y, height) * width;
            var source = y * width;
            for (var x = 0; x < width; x++)
            {
                pixels[target + x] = ToColor32(colors[source + x]);
            }
        }
    }

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector4[] PerCell(PatternData pattern, CancellationToken cancel, Func<int, Color32[], Vector4> color)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var count = pattern.Width * pattern.Height;
        var colors = new Vector4[count];
        var cells = Math.Min(count, pattern.Pixels.Length);
        var palette = pattern.Palette;
        for (var i = 0; i < cells; i++)
        {
            if ((i & 4095) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }

            var c = pattern.Pixels[i];

            // A colour id outside the palette is as good as empty: there is nothing to draw it with.
            colors[i] = c >= 0 && c < palette.Length ? color(c, palette) : Transparent;
        }

        return colors;
    }
}

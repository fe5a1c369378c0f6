/*
 * Page picks a scene method, which makes a new Canvas, paints it from back to front with the
 * helpers below and returns its picture, so each call draws afresh. Most scenes are built around
 * Board, which reads colour ids from Heart and asks a function given by the scene how each cell
 * should look. The ids also index Palette and, rotated by Digit, the number pictures, so these
 * tables must agree. The number pictures are loaded at the first digit drawn and then shared by
 * later pages.
 */
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Stitch.Board;

namespace Vostrel.Stitch.Assets.Tutorial;

/// <summary>
/// The tutorial's six illustrations, drawn at run time: choosing a colour, stitching, zooming and
/// moving, mistakes, boosters, and a completed picture. Each is <see cref="Width"/> × <see cref="Height"/> pixels.
/// </summary>
public static class TutorialArt
{
    /// <summary>
    /// The scenes use fixed pixel positions laid out for this size, so changing it means moving
    /// their contents too.
    /// </summary>
    public const int Width = 640;
    public const int Height = 420;
    /// <summary>
    /// Must match the indices Page accepts, 0 to 5.
    /// </summary>
    public const int PageCount = 6;

    // A small heart: 0 background, 1 deep red, 2 pink.
    private static readonly string[] Heart =
    [
        "0110110",
        "1221221",
        "1222221",
        "1222221",
        "0122210",
        "0012100",
        "0001000",
    ];

    // The numbers 1 to 3 as the palette shows them, loaded once; read only after loading.
    private static readonly Lazy<Picture?[]> Numbers = new(LoadNumbers);

    private static readonly Color32 Paper = Colors.FromHex("#FBF7F1");
    private static readonly Color32 Grey = Colors.FromHex("#D9D3CC");
    private static readonly Color32 GreyLit = Colors.FromHex("#A9A1B0");
    private static readonly Color32 Line = Colors.FromHex("#C8C0B8");
    private static readonly Color32 Ink = Colors.FromHex("#2E2A33");
    private static readonly Color32 Accent = Colors.FromHex("#C2415B");
    private static readonly Color32 Gold = Colors.FromHex("#F5C542");
    /// <summary>
    /// Indexed by the digits in Heart, so it needs an entry for each id used there.
    /// </summary>
    private static readonly Color32[] Palette = [Colors.FromHex("#F3E6D0"), Colors.FromHex("#B3253F"), Colors.FromHex("#F08BA0")];

    /// <summary>The illustration of page 0 … 5.</summary>
    public static Picture Page(int index) => index switch
    {
        0 => SelectColour(),
        1 => StitchCells(),
        2 => ZoomAndPan(),
        3 => Mistakes(),
        4 => Boosters(),
        5 => Completion(),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    private static Picture SelectColour()
    {
        var c = new Canvas(Width, Height, Paper);
        // The lit cells are those of id 1, the same id passed as selected to the palette bar;
        // change the two together.
        Board(c, 210, 30, 30, (_, _, id) => id == 1 ? CellLook.Lit : CellLook.Number);
        PaletteBar(c, 150, 300, selected: 1);
        c.Pointer(310, 335, 3.2f, Colors.White, Ink);
        return c.Picture;
    }

    private static Picture StitchCells()
    {
        var c = new Canvas(Width, Height, Paper);
        // Stitches the cells of id 1 in the first two rows and the left part of the third. In that
        // row only columns 0 and 6 have id 1, so column 0 is stitched and column 6 stays lit, as
        // do the id 1 cells further down.
        Board(c, 180, 40, 40, (x, y, id) => id == 1 && (y < 2 || (y == 2 && x < 3)) ? CellLook.Stitched : id == 1 ? CellLook.Lit : CellLook.Number);
        // The drag across the third row, ending under the pointer.
        for (var i = 0; i < 6; i++)
        {
            // Repeats the board's left 180, top 40 and cell 40 to find the middle of row 2, at y =
            // 140. The dots run from x = 200 to 310, where the pointer's tip is placed; moving the
            // board means changing these as well.
            c.FillCircle(180 + 20 + (i * 22), 40 + (2 * 40) + 20, 5, Accent);
        }
        c.Pointer(180 + 20 + (5 * 22), 40 + (2 * 40) + 20, 3.2f, Colors.White, Ink);
        return c.Picture;
    }

    private static Picture ZoomAndPan()
    {
        var c = new Canvas(Width, Height, Paper);
        // Six rows leave out the heart's last one. The look ignores the id, so background cells in
        // the top three rows are stitched too.
        Board(c, 170, 60, 44, (x, y, id) => y < 3 ? CellLook.Stitched : CellLook.Number, rows: 6, columns: 7);
        // A magnifier over the board and arrows for moving it.
        c.FillCircle(120, 120, 62, new Color32(255, 255, 255, 150));
        // Painted after the translucent lens so its edge stays solid. The ring covers radii 56 to
        // 68, and the handle starts about 64 from the centre, so the two join.
        c.Ring(120, 120, 62, 12, Ink);
        c.Line(165, 165, 215, 215, 22, Ink);
        c.Line(95, 120, 145, 120, 10, Accent);
        c.Line(120, 95, 120, 145, 10, Accent);
        // The arrows above and below share x = 324, the board's middle (170 + 3.5 × 44). As y
        // grows downwards, a dy of -1 points up.
        Arrow(c, 556, 210, 1, 0);
        Arrow(c, 84, 330, -1, 0);
        Arrow(c, 324, 34, 0, -1);
        Arrow(c, 324, 368, 0, 1);
        // The mouse with its wheel.
        c.FillRect(520, 290, 70, 100, Colors.White);
        c.StrokeRect(520, 290, 70, 100, 5, Ink);
        c.FillRect(550, 300, 10, 26, Accent);
        return c.Picture;
    }

    private static Picture Mistakes()
    {
        var c = new Canvas(Width, Height, Paper);
        // The wrong cell is column 2, row 1, whose id is 2.
        Board(c, 180, 40, 40, (x, y, id) => (x, y) == (2, 1) ? CellLook.Wrong : id == 1 && y < 3 ? CellLook.Stitched : CellLook.Number);
        // The wrong stitch is circled and crossed out.
        var cx = 180 + (2 * 40) + 20;
        var cy = 40 + 40 + 20;
        // The ring's inner edge is at 30.5, just beyond the cell's corners at about 28.3 from its
        // centre, so the whole cell shows inside.
        c.Ring(cx, cy, 34, 7, Colors.FromHex("#D04848"));
        // The cross stands beside the board, centred on (520, 130), clear of the board's white
        // frame, which ends at x = 466.
        c.Line(480, 90, 560, 170, 16, Colors.FromHex("#D04848"));
        c.Line(560, 90, 480, 170, 16, Colors.FromHex("#D04848"));
        Cleaner(c, 470, 240, 1f);
        return c.Picture;
    }

    private static Picture Boosters()
    {
        var c = new Canvas(Width, Height, Paper);
        Shield(c, 120, 200);
        Cleaner(c, 260, 120, 1.2f);
        Bomb(c, 520, 220);
        return c.Picture;
    }

    private static Picture Completion()
    {
        var c = new Canvas(Width, Height, Paper);
        Board(c, 180, 40, 40, (_, _, _) => CellLook.Stitched);
        Star(c, 110, 100, 40);
        Star(c, 540, 80, 30);
        Star(c, 560, 300, 44);
        Star(c, 90, 320, 28);
        for (var i = 0; i < 3; i++)
        {
            // Centres at 250, 320 and 390, so the row is centred on the picture. The smaller gold
            // disc over the darker one leaves a rim of 7 pixels.
            var x = 250 + (i * 70);
            c.FillCircle(x, 370, 28, Colors.FromHex("#C98A14"));
            c.FillCircle(x, 370, 21, Gold);
        }
        return c.Picture;
    }

    private enum CellLook
    {
        Number,
        Lit,
        Stitched,
        Wrong,
    }

    /// <summary>
    /// The look function gets column, row and id. It is asked more than once for a cell that is not
    /// stitched, so it must give the same answer each time and have no side effects.
    /// </summary>
    private static void Board(Canvas c, float left, float top, float cell, Func<int, int, int, CellLook> look, int rows = 7, int columns = 7)
    {
        c.FillRect(left - 6, top - 6, (columns * cell) + 12, (rows * cell) + 12, Colors.White);
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                // The remainders repeat the pattern if more rows or columns are asked for than it
                // has. Subtracting '0' turns the character into the id.
                var id = Heart[y % Heart.Length][x % Heart[0].Length] - '0';
                var px = left + (x * cell);
                var py = top + (y * cell);
                switch (look(x, y, id))
                {
                    case CellLook.Stitched:
                        c.FillRect(px, py, cell, cell, Blend(Palette[id], Colors.White, 0.6f));
                        // Id 0 is so pale that its stitch would hardly show on its own tint, so it
                        // gets a darker tone.
                        c.Stitch(px, py, cell, Palette[id] == Palette[0] ? Colors.FromHex("#E2CFAE") : Palette[id]);
                        break;
                    case CellLook.Wrong:
                        c.FillRect(px, py, cell, cell, Grey);
                        // The reduced alpha lets the grey through, which sets a wrong stitch apart
                        // from a right one.
                        c.Stitch(px, py, cell, new Color32(Palette[2].r, Palette[2].g, Palette[2].b, 150));
                        break;
                    default:
                        c.FillRect(px, py, cell, cell, look(x, y, id) == CellLook.Lit ? GreyLit : Grey);
                        // A cell of 40 gives a pixel of about 4.4, and Digit makes that a glyph
                        // square of about 33, which fits the cell.
                        Digit(c, px + (cell / 2), py + (cell / 2), cell / 9, id, look(x, y, id) == CellLook.Lit ? Colors.White : Ink);
                        break;
                }
                // Comes after the fill, which would otherwise cover the grid line.
                c.StrokeRect(px, py, cell, cell, 1, Line);
            }
        }
    }

    private static void PaletteBar(Canvas c, float left, float top, int selected)
    {
        c.FillRect(left - 20, top - 16, 380, 110, Colors.White);
        for (var i = 0; i < 3; i++)
        {
            // Gives ids 1, 2, 0 so that the numbers read 1, 2, 3 from left to right. Selected is
            // compared with this id, not with the position.
            var id = (i + 1) % 3;
            var cx = left + 50 + (i * 120);
            var cy = top + 38;
            if (id == selected)
            {
                c.Ring(cx, cy, 46, 8, Accent);
            }
            c.FillCircle(cx, cy, 36, Palette[id]);
            Digit(c, cx, cy, 5, id, id == 0 ? Ink : Colors.White);
        }
    }

    // The number of colour id (3, 1, 2 for ids 0, 1, 2) in the game's own type, its height about
    // five times pixel; nothing when the number pictures are missing from the assets.
    private static void Digit(Canvas c, float cx, float cy, float pixel, int id, Color32 color)
    {
        // Turns the id into an index in the loaded numbers: id 1 gives 0 (001.png), id 2 gives 1
        // and id 0 gives 2 (003.png).
        if (Numbers.Value[(id + 2) % 3] is { } number)
        {
            c.Glyph(number, cx, cy, pixel * 7.5f, color);
        }
    }

    /// <summary>
    /// A missing file leaves null in its place so the other numbers keep their index. The result is
    /// kept for the life of the process, so a file added later is not picked up.
    /// </summary>
    private static Picture?[] LoadNumbers() =>
        [.. Enumerable.Range(1, 3).Select(n =>
        {
            var path = Path.Combine(BoardArtwork.DefaultFolder, "Numbers", "Light", $"{n:000}.png");
            return File.Exists(path) ? Picture.Load(path) : null;
        })];

    private static void Arrow(Canvas c, float x, float y, int dx, int dy)
    {
        // Half a shaft of 16 and a head of 14 either way of (x, y): at most 30 pixels from it.
        var tipX = x + (dx * 16);
        var tipY = y + (dy * 16);
        c.Line(x - (dx * 16), y - (dy * 16), tipX, tipY, 10, Ink);
        // The head's base corners lie 16 to either side, at right angles to the direction, which
        // must be one step along one axis. For (556, 210) pointing right, the tip is (586, 210)
        // and the corners are (572, 226) and (572, 194).
        c.Polygon([(tipX + (dx * 14), tipY + (dy * 14)), (tipX - (dy * 16), tipY + (dx * 16)), (tipX + (dy * 16), tipY - (dx * 16))], Ink);
    }

    private static void Shield(Canvas c, float cx, float cy)
    {
        (float X, float Y)[] outline = [(-80, -90), (80, -90), (80, 10), (0, 100), (-80, 10)];
        c.Polygon(outline.Select(p => (cx + p.X, cy + p.Y)).ToArray(), Colors.FromHex("#3E7CC2"));
        // The same outline at 0.7 of its size and 4 pixels higher, leaving a darker rim.
        c.Polygon(outline.Select(p => (cx + (p.X * 0.7f), cy + (p.Y * 0.7f) - 4)).ToArray(), Colors.FromHex("#77A8E0"));
        c.Stitch(cx - 30, cy - 40, 60, Colors.White);
    }

    /// <summary>
    /// (x, y) is the top left corner; at scale 1 the drawing is about 70 wide and 160 high.
    /// </summary>
    private static void Cleaner(Canvas c, float x, float y, float scale)
    {
        c.FillRect(x + (20 * scale), y, 30 * scale, 90 * scale, Colors.FromHex("#8A5A3C"));
        c.FillRect(x, y + (90 * scale), 70 * scale, 30 * scale, Colors.FromHex("#5BAE6A"));
        for (var i = 0; i < 6; i++)
        {
            // The bristles fan out: their tops run from 6 to 63.5 across and their ends from 2 to
            // 67.
            c.Line(x + ((6 + (i * 11.5f)) * scale), y + (120 * scale), x + ((2 + (i * 13)) * scale), y + (160 * scale), 6 * scale, Colors.FromHex("#E0C068"));
        }
    }

    private static void Bomb(Canvas c, float cx, float cy)
    {
        c.FillCircle(cx, cy, 70, Ink);
        c.FillCircle(cx - 24, cy - 24, 16, Colors.FromHex("#6A6272"));
        // The cap's lower edge, 66 above the centre, lies inside the body's radius of 70, so no
        // gap shows between them.
        c.FillRect(cx - 16, cy - 92, 32, 26, Colors.FromHex("#6A6272"));
        c.Line(cx, cy - 92, cx + 30, cy - 130, 8, Colors.FromHex("#8A5A3C"));
        Star(c, cx + 34, cy - 136, 22);
    }

    private static void Star(Canvas c, float cx, float cy, float r)
    {
        var points = new List<(float, float)>();
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up and goes round in steps of 36 degrees, alternating outer points
            // with inner ones at 0.45 of the radius. The sine is subtracted because y grows
            // downwards.
            var angle = (MathF.PI / 2) + (i * MathF.PI / 5);
            var radius = i % 2 == 0 ? r : r * 0.45f;
            points.Add((cx + (MathF.Cos(angle) * radius), cy - (MathF.Sin(angle) * radius)));
        }
        c.Polygon(points, Gold);
    }

    private static Color32 Blend(Color32 a, Color32 b, float t) => Colors.Lerp(a, b, t);
}

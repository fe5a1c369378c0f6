/*
 * Draws a set of icons with Skia and saves each as a PNG in the output's icons folder. Write walks
 * the Shapes table, gives each drawing method a cleared canvas scaled to a unit square, and yields
 * what Png.Save returns. The drawing methods share a few helpers: Fill and Stroke make paints, Cut
 * makes one that erases, and Poly and Lines turn coordinate pairs into paths. Order matters inside
 * a shape, because a cut removes only what is already on the canvas and later shapes cover earlier
 * ones. Paints and paths are disposed by the method that asked for them, except a paint handed to
 * StarShape, which disposes it itself.
 */
using SkiaSharp;

namespace Vostrel.ArtGen;

/// <summary>
/// The controls' icons: white shapes on transparent (the screens tint them), drawn larger than
/// they are ever shown so that bilinear sampling keeps their edges clean; the coin is in colour.
/// Every shape is described in a 0..1 square, y down.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// Pixels per side of each picture, and also the canvas scale, so changing it resizes shapes
    /// and line widths together.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The default stroke width as a share of the icon's side: 0.1 * 128 = 12.8 pixels.
    /// </summary>
    private const float Line = 0.1f;

    private static readonly SKColor Gold = new(247, 190, 46);
    private static readonly SKColor GoldDark = new(196, 128, 20);
    private static readonly SKColor GoldLight = new(255, 226, 120);

    /// <summary>
    /// The name becomes the file name, so names must differ; a drawing method is only run if it is
    /// listed here.
    /// </summary>
    private static readonly (string Name, Action<SKCanvas> Draw)[] Shapes =
    [
        ("back", Back),
        ("next", Next),
        ("skip", Skip),
        ("play", Play),
        ("shield", Shield),
        ("cleaner", Cleaner),
        ("bomb", Bomb),
        ("tip", Tip),
        ("whole", Whole),
        ("zoom", Zoom),
        ("map", Map),
        ("settings", Settings),
        ("hold", Hold),
        ("restricted", Restricted),
        ("easy", Easy),
        ("plus", Plus),
        ("close", Close),
        ("share", Share),
        ("copy", Copy),
        ("save", Save),
        ("sound", Sound),
        ("music", Music),
        ("help", Help),
        ("fanpage", FanPage),
        ("support", Support),
        ("invite", Invite),
        ("sun", Sun),
        ("moon", Moon),
        ("tick", Tick),
        ("star", Star),
        ("mistake", Mistake),
        ("eraser", Eraser),
        ("coin", Coin),
    ];

    /// <summary>
    /// A lazy iterator: an icon is drawn and saved only when the caller asks for the next item, so
    /// a caller that stops early leaves the rest unwritten.
    /// </summary>
    public static IEnumerable<string> Write(string output)
    {
        foreach (var (name, draw) in Shapes)
        {
            using var bitmap = Png.Create(Size, Size);
            // The canvas is disposed before the bitmap is saved, so that its drawing is finished
            // by then.
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                // From here on coordinates run from 0 to 1: (0.5, 0.5) lands on pixel (64, 64).
                canvas.Scale(Size);
                draw(canvas);
            }

            yield return Png.Save(bitmap, Path.Combine(output, "icons", name + ".png"));
        }
    }

    /// <summary>
    /// Makes a new paint on each call, which the caller has to dispose; no colour means white, the
    /// one that can be tinted.
    /// </summary>
    private static SKPaint Fill(SKColor? color = null) => new() { IsAntialias = true, Color = color ?? SKColors.White, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width beyond the end points: a line of width 0.12 that starts at
    /// 0.2 shows from 0.14. Leave that much room at the icon's edge.
    /// </summary>
    private static SKPaint Stroke(float width = Line, SKColor? color = null) => new()
    {
        IsAntialias = true,
        Color = color ?? SKColors.White,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    // Punches shapes out of what is drawn already.
    private static SKPaint Cut(float strokeWidth = 0f) => new()
    {
        IsAntialias = true,
        BlendMode = SKBlendMode.Clear,
        Style = strokeWidth > 0 ? SKPaintStyle.Stroke : SKPaintStyle.Fill,
        StrokeWidth = strokeWidth,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Takes x and y in turn and needs at least one pair; an odd count fails with an index out of
    /// range. The caller owns the returned path.
    /// </summary>
    private static SKPath Poly(bool close, params float[] xy)
    {
        var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2)
        {
            path.LineTo(xy[i], xy[i + 1]);
        }

        if (close)
        {
            path.Close();
        }

        return path;
    }

    /// <summary>
    /// Strokes one open line through the points in white; corners come out rounded by the stroke's
    /// join.
    /// </summary>
    private static void Lines(SKCanvas canvas, float width, params float[] xy)
    {
        using var path = Poly(false, xy);
        using var paint = Stroke(width);
        canvas.DrawPath(path, paint);
    }

    private static void Back(SKCanvas c)
    {
        Lines(c, 0.12f, 0.5f, 0.2f, 0.2f, 0.5f, 0.5f, 0.8f);
        // The shaft starts at 0.24, not at the arrowhead's tip at 0.2, so its round cap stays
        // hidden inside the tip.
        Lines(c, 0.12f, 0.24f, 0.5f, 0.8f, 0.5f);
    }

    private static void Next(SKCanvas c)
    {
        Lines(c, 0.12f, 0.5f, 0.2f, 0.8f, 0.5f, 0.5f, 0.8f);
        Lines(c, 0.12f, 0.76f, 0.5f, 0.2f, 0.5f);
    }

    private static void Play(SKCanvas c)
    {
        // A triangle with softened corners, a little right of centre so that it looks centred.
        using var path = Poly(true, 0.3f, 0.2f, 0.8f, 0.5f, 0.3f, 0.8f);
        using var fill = Fill();
        c.DrawPath(path, fill);
        // Stroking the filled outline again rounds its corners and grows it by half the width,
        // 0.05: the tip at 0.8 reaches 0.85.
        using var edge = Stroke(0.1f);
        c.DrawPath(path, edge);
    }

    private static void Skip(SKCanvas c)
    {
        // Two arrowheads and a bar: to the end.
        using var fill = Fill();
        using var first = Poly(true, 0.12f, 0.22f, 0.46f, 0.5f, 0.12f, 0.78f);
        // The second arrowhead starts at 0.44, just before the first one ends at 0.46, and its tip
        // touches the bar at 0.78, so the three parts join up.
        using var second = Poly(true, 0.44f, 0.22f, 0.78f, 0.5f, 0.44f, 0.78f);
        c.DrawPath(first, fill);
        c.DrawPath(second, fill);
        c.DrawRoundRect(SKRect.Create(0.78f, 0.22f, 0.1f, 0.56f), 0.03f, 0.03f, fill);
    }

    /// <summary>
    /// Runs down the right side and back up the left with x mirrored about 0.5 (0.84 and 0.16, 0.72
    /// and 0.28); Close adds the left shoulder. Change both curves together to keep it symmetric.
    /// </summary>
    private static SKPath ShieldPath()
    {
        var path = new SKPath();
        path.MoveTo(0.5f, 0.08f);
        path.LineTo(0.84f, 0.2f);
        path.CubicTo(0.84f, 0.55f, 0.72f, 0.8f, 0.5f, 0.93f);
        path.CubicTo(0.28f, 0.8f, 0.16f, 0.55f, 0.16f, 0.2f);
        path.Close();
        return path;
    }

    private static void Shield(SKCanvas c)
    {
        using var shield = ShieldPath();
        using var fill = Fill();
        c.DrawPath(shield, fill);
        // The tick is erased from the filled shield, so the background shows through it whatever
        // tint is applied.
        using var tick = Poly(false, 0.35f, 0.5f, 0.46f, 0.61f, 0.66f, 0.38f);
        using var cut = Cut(0.09f);
        c.DrawPath(tick, cut);
    }

    private static void Cleaner(SKCanvas c)
    {
        // A brush: the handle up and to the right, the bristles fanning at the lower left.
        Lines(c, 0.1f, 0.86f, 0.14f, 0.56f, 0.44f);
        using var head = Poly(true, 0.5f, 0.36f, 0.64f, 0.5f, 0.56f, 0.58f, 0.42f, 0.44f);
        using var fill = Fill();
        c.DrawPath(head, fill);
        using var bristles = new SKPath();
        bristles.MoveTo(0.44f, 0.42f);
        bristles.LineTo(0.58f, 0.56f);
        bristles.QuadTo(0.46f, 0.86f, 0.12f, 0.9f);
        bristles.QuadTo(0.16f, 0.56f, 0.44f, 0.42f);
        bristles.Close();
        c.DrawPath(bristles, fill);
        using var cut = Cut(0.035f);
        c.DrawLine(0.4f, 0.56f, 0.24f, 0.78f, cut);
        c.DrawLine(0.48f, 0.62f, 0.34f, 0.84f, cut);

        // Sparkles: the board comes out clean.
        Sparkle(c, 0.8f, 0.62f, 0.1f);
        Sparkle(c, 0.66f, 0.84f, 0.065f);
    }

    /// <summary>
    /// A four-pointed star with its tips at distance r from (x, y). The centre is the control point
    /// of all four curves, which pulls the sides inwards.
    /// </summary>
    private static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        using var path = new SKPath();
        path.MoveTo(x, y - r);
        path.QuadTo(x, y, x + r, y);
        path.QuadTo(x, y, x, y + r);
        path.QuadTo(x, y, x - r, y);
        path.QuadTo(x, y, x, y - r);
        path.Close();
        using var fill = Fill();
        c.DrawPath(path, fill);
    }

    private static void Bomb(SKCanvas c)
    {
        using var fill = Fill();
        c.DrawCircle(0.44f, 0.6f, 0.3f, fill);
        using var cap = Poly(true, 0.58f, 0.28f, 0.7f, 0.4f, 0.62f, 0.48f, 0.5f, 0.36f);
        c.DrawPath(cap, fill);
        using var fuse = new SKPath();
        fuse.MoveTo(0.64f, 0.34f);
        fuse.QuadTo(0.72f, 0.16f, 0.84f, 0.2f);
        using var line = Stroke(0.06f);
        c.DrawPath(fuse, line);
        Sparkle(c, 0.87f, 0.14f, 0.1f);
        using var shine = Cut(0.06f);
        // The arc shares the body's centre (0.44, 0.6) at radius 0.2. Angles run clockwise from
        // the right because y points down, so 190 to 250 degrees is the upper left.
        using var arc = new SKPath();
        arc.AddArc(SKRect.Create(0.24f, 0.4f, 0.4f, 0.4f), 190, 60);
        c.DrawPath(arc, shine);
    }

    private static void Tip(SKCanvas c)
    {
        // A light bulb.
        using var fill = Fill();
        using var bulb = new SKPath();
        bulb.AddCircle(0.5f, 0.4f, 0.28f);
        c.DrawPath(bulb, fill);
        using var neck = Poly(true, 0.34f, 0.58f, 0.66f, 0.58f, 0.62f, 0.72f, 0.38f, 0.72f);
        c.DrawPath(neck, fill);
        c.DrawRoundRect(SKRect.Create(0.37f, 0.76f, 0.26f, 0.07f), 0.03f, 0.03f, fill);
        c.DrawRoundRect(SKRect.Create(0.41f, 0.86f, 0.18f, 0.06f), 0.03f, 0.03f, fill);
        using var shine = Cut(0.055f);
        // Concentric with the bulb at radius 0.18, well inside its 0.28, so the highlight does not
        // break the outline.
        using var arc = new SKPath();
        arc.AddArc(SKRect.Create(0.32f, 0.22f, 0.36f, 0.36f), 200, 70);
        c.DrawPath(arc, shine);
    }

    private static void Whole(SKCanvas c)
    {
        // Four corners pointing outwards: the whole picture.
        const float a = 0.14f, b = 0.38f, e = 0.86f, f = 0.62f;
        // The outer edges a and e, and the arm ends b and f, mirror each other about 0.5 (0.14 and
        // 0.86, 0.38 and 0.62), so one set of four numbers gives all four corners.
        Lines(c, 0.1f, a, b, a, a, b, a);
        Lines(c, 0.1f, f, a, e, a, e, b);
        Lines(c, 0.1f, e, f, e, e, f, e);
        Lines(c, 0.1f, b, e, a, e, a, f);
        using var fill = Fill();
        c.DrawRoundRect(SKRect.Create(0.36f, 0.36f, 0.28f, 0.28f), 0.04f, 0.04f, fill);
    }

    private static void Zoom(SKCanvas c)
    {
        // A magnifier with a plus: back to the close view.
        using var ring = Stroke(0.1f);
        c.DrawCircle(0.42f, 0.42f, 0.26f, ring);
        Lines(c, 0.13f, 0.62f, 0.62f, 0.86f, 0.86f);
        Lines(c, 0.08f, 0.3f, 0.42f, 0.54f, 0.42f);
        Lines(c, 0.08f, 0.42f, 0.3f, 0.42f, 0.54f);
    }

    private static void Map(SKCanvas c)
    {
        // A folded map of three panels with a pin.
        using var map = Poly(true, 0.1f, 0.24f, 0.36f, 0.14f, 0.64f, 0.24f, 0.9f, 0.14f, 0.9f, 0.76f, 0.64f, 0.86f, 0.36f, 0.76f, 0.1f, 0.86f);
        using var fill = Fill();
        c.DrawPath(map, fill);
        using var fold = Cut(0.04f);
        // The folds stop short of the map's edges: at x = 0.36 the map spans 0.14 to 0.76 and the
        // cut 0.2 to 0.7, so the outline stays whole.
        c.DrawLine(0.36f, 0.2f, 0.36f, 0.7f, fold);
        c.DrawLine(0.64f, 0.3f, 0.64f, 0.8f, fold);
        using var pin = Cut();
        c.DrawCircle(0.5f, 0.45f, 0.08f, pin);
    }

    private static void Settings(SKCanvas c)
    {
        using var fill = Fill();
        using var gear = new SKPath();
        const int teeth = 8;
        for (var i = 0; i < teeth * 4; i++)
        {
            // Four points per tooth make 32 points, 11.25 degrees apart. The quarter turn back
            // starts them at the top, and the last term shifts them on by half a step, 5.625
            // degrees.
            var angle = (i / (float)(teeth * 4) * MathF.Tau) - (MathF.PI / 2f) + (MathF.PI / (teeth * 4f));
            // The first two points of each four form the tooth's tip and the other two the gap.
            // Point 0 lies at about (0.54, 0.06).
            var r = i % 4 is 0 or 1 ? 0.44f : 0.33f;
            var x = 0.5f + (MathF.Cos(angle) * r);
            var y = 0.5f + (MathF.Sin(angle) * r);
            if (i == 0)
            {
                gear.MoveTo(x, y);
            }
            else
            {
                gear.LineTo(x, y);
            }
        }

        gear.Close();
        c.DrawPath(gear, fill);
        using var hole = Cut();
        c.DrawCircle(0.5f, 0.5f, 0.14f, hole);
    }

    private static void Hold(SKCanvas c)
    {
        // A fingertip pressed down, with the rings of a press that lasts.
        using var fill = Fill();
        c.DrawCircle(0.5f, 0.5f, 0.14f, fill);
        using var ring = Stroke(0.07f);
        c.DrawCircle(0.5f, 0.5f, 0.27f, ring);
        using var outer = new SKPath();
        // From 200 to 340 degrees, centred on 270, so the open ring sits evenly over the top at
        // radius 0.4.
        outer.AddArc(SKRect.Create(0.1f, 0.1f, 0.8f, 0.8f), 200, 140);
        using var thin = Stroke(0.06f);
        c.DrawPath(outer, thin);
    }

    private static void Restricted(SKCanvas c)
    {
        // A padlock.
        using var shackle = Stroke(0.1f);
        using var arc = new SKPath();
        arc.MoveTo(0.3f, 0.48f);
        arc.LineTo(0.3f, 0.34f);
        // The half ellipse starts at its left end (0.3, 0.34), just where the line before it
        // stops, and goes over the top to (0.7, 0.34).
        arc.ArcTo(SKRect.Create(0.3f, 0.12f, 0.4f, 0.44f), 180, 180, false);
        arc.LineTo(0.7f, 0.48f);
        c.DrawPath(arc, shackle);
        using var fill = Fill();
        // Drawn after the shackle, whose legs run down to 0.48, so that the body from 0.44 hides
        // their ends.
        c.DrawRoundRect(SKRect.Create(0.18f, 0.44f, 0.64f, 0.46f), 0.08f, 0.08f, fill);
        using var hole = Cut();
        c.DrawCircle(0.5f, 0.62f, 0.07f, hole);
        // The slot starts inside the round hole, and the two cuts merge into one keyhole.
        using var slot = Cut(0.06f);
        c.DrawLine(0.5f, 0.64f, 0.5f, 0.76f, slot);
    }

    private static void Easy(SKCanvas c)
    {
        // A wand with a star: the board helps.
        Lines(c, 0.1f, 0.16f, 0.84f, 0.56f, 0.44f);
        // The new paint is passed without a using because StarShape disposes it.
        StarShape(c, 0.66f, 0.34f, 0.26f, Fill());
        Sparkle(c, 0.24f, 0.26f, 0.09f);
        Sparkle(c, 0.84f, 0.78f, 0.08f);
    }

    private static void Plus(SKCanvas c)
    {
        Lines(c, 0.16f, 0.5f, 0.18f, 0.5f, 0.82f);
        Lines(c, 0.16f, 0.18f, 0.5f, 0.82f, 0.5f);
    }

    private static void Close(SKCanvas c)
    {
        Lines(c, 0.13f, 0.22f, 0.22f, 0.78f, 0.78f);
        Lines(c, 0.13f, 0.78f, 0.22f, 0.22f, 0.78f);
    }

    private static void Share(SKCanvas c)
    {
        using var fill = Fill();
        Lines(c, 0.07f, 0.72f, 0.24f, 0.28f, 0.5f, 0.72f, 0.76f);
        c.DrawCircle(0.72f, 0.24f, 0.14f, fill);
        c.DrawCircle(0.28f, 0.5f, 0.14f, fill);
        c.DrawCircle(0.72f, 0.76f, 0.14f, fill);
    }

    private static void Copy(SKCanvas c)
    {
        // Two sheets, the front one solid.
        using var back = Stroke(0.08f);
        c.DrawRoundRect(SKRect.Create(0.14f, 0.14f, 0.5f, 0.56f), 0.08f, 0.08f, back);
        using var fill = Fill();
        // The same size as the back sheet, moved by 0.22 and 0.16. Both are white, so the solid
        // sheet simply swallows the part of the outline it covers.
        c.DrawRoundRect(SKRect.Create(0.36f, 0.3f, 0.5f, 0.56f), 0.08f, 0.08f, fill);
    }

    private static void Save(SKCanvas c)
    {
        // An arrow down into a tray.
        Lines(c, 0.11f, 0.5f, 0.12f, 0.5f, 0.6f);
        Lines(c, 0.11f, 0.3f, 0.42f, 0.5f, 0.62f, 0.7f, 0.42f);
        Lines(c, 0.11f, 0.16f, 0.66f, 0.16f, 0.86f, 0.84f, 0.86f, 0.84f, 0.66f);
    }

    private static void Sound(SKCanvas c)
    {
        using var speaker = Poly(true, 0.1f, 0.38f, 0.28f, 0.38f, 0.5f, 0.18f, 0.5f, 0.82f, 0.28f, 0.62f, 0.1f, 0.62f);
        using var fill = Fill();
        c.DrawPath(speaker, fill);
        using var wave = Stroke(0.075f);
        foreach (var r in new[] { 0.16f, 0.3f })
        {
            using var arc = new SKPath();
            // Both arcs are centred on (0.5, 0.5), the middle of the speaker's right edge, and run
            // from -50 to 50 degrees, so they open to the right.
            arc.AddArc(SKRect.Create(0.5f - r, 0.5f - r, r * 2, r * 2), -50, 100);
            c.DrawPath(arc, wave);
        }
    }

    private static void Music(SKCanvas c)
    {
        // Two beamed notes.
        using var fill = Fill();
        c.DrawOval(0.3f, 0.76f, 0.13f, 0.1f, fill);
        c.DrawOval(0.72f, 0.68f, 0.13f, 0.1f, fill);
        Lines(c, 0.07f, 0.4f, 0.76f, 0.4f, 0.24f);
        Lines(c, 0.07f, 0.82f, 0.68f, 0.82f, 0.16f);
        // The beam's sides match the outer edges of the stems: 0.4 - 0.035 = 0.365 and 0.82 +
        // 0.035 = 0.855. Move the stems or change their width and these have to follow.
        using var beam = Poly(true, 0.365f, 0.2f, 0.855f, 0.1f, 0.855f, 0.24f, 0.365f, 0.34f);
        c.DrawPath(beam, fill);
    }

    private static void Help(SKCanvas c)
    {
        using var hook = new SKPath();
        hook.MoveTo(0.3f, 0.34f);
        // Starts at the left and sweeps 200 degrees, 20 past the right-hand side, so the hook
        // already turns inwards before the curve leads it down into the stem.
        hook.ArcTo(SKRect.Create(0.3f, 0.12f, 0.4f, 0.4f), 180, 200, false);
        hook.QuadTo(0.5f, 0.5f, 0.5f, 0.64f);
        using var line = Stroke(0.12f);
        c.DrawPath(hook, line);
        using var fill = Fill();
        c.DrawCircle(0.5f, 0.85f, 0.075f, fill);
    }

    private static void FanPage(SKCanvas c)
    {
        // A heart.
        using var heart = new SKPath();
        // From the bottom tip up the left side to the notch at (0.5, 0.3), then down the right
        // with x mirrored about 0.5.
        heart.MoveTo(0.5f, 0.88f);
        heart.CubicTo(0.2f, 0.66f, 0.06f, 0.5f, 0.1f, 0.32f);
        heart.CubicTo(0.15f, 0.12f, 0.42f, 0.1f, 0.5f, 0.3f);
        heart.CubicTo(0.58f, 0.1f, 0.85f, 0.12f, 0.9f, 0.32f);
        heart.CubicTo(0.94f, 0.5f, 0.8f, 0.66f, 0.5f, 0.88f);
        heart.Close();
        using var fill = Fill();
        c.DrawPath(heart, fill);
    }

    private static void Support(SKCanvas c)
    {
        // A speech bubble with three dots in it.
        using var fill = Fill();
        c.DrawRoundRect(SKRect.Create(0.1f, 0.16f, 0.8f, 0.56f), 0.16f, 0.16f, fill);
        // The tail begins at 0.66, inside the bubble that ends at 0.72, so no seam shows between
        // them.
        using var tail = Poly(true, 0.26f, 0.66f, 0.24f, 0.9f, 0.48f, 0.68f);
        c.DrawPath(tail, fill);
        using var cut = Cut();
        foreach (var x in new[] { 0.3f, 0.5f, 0.7f })
        {
            c.DrawCircle(x, 0.44f, 0.065f, cut);
        }
    }

    private static void Invite(SKCanvas c)
    {
        // A person with a plus beside them.
        using var fill = Fill();
        c.DrawCircle(0.38f, 0.3f, 0.16f, fill);
        using var body = new SKPath();
        body.MoveTo(0.08f, 0.88f);
        // Both control points lie at 0.56, but the curve only rises to 0.64 halfway, which leaves
        // a gap below the head that ends at 0.46.
        body.CubicTo(0.08f, 0.56f, 0.68f, 0.56f, 0.68f, 0.88f);
        body.Close();
        c.DrawPath(body, fill);
        Lines(c, 0.09f, 0.82f, 0.3f, 0.82f, 0.58f);
        Lines(c, 0.09f, 0.68f, 0.44f, 0.96f, 0.44f);
    }

    private static void Sun(SKCanvas c)
    {
        // A disc with eight short rays.
        using var fill = Fill();
        c.DrawCircle(0.5f, 0.5f, 0.2f, fill);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var (dx, dy) = (MathF.Cos(angle), MathF.Sin(angle));
            // Rays run from 0.3 to 0.4 from the centre, and their caps add 0.04 at each end. They
            // start at 0.26, clear of the disc's 0.2.
            Lines(c, 0.08f, 0.5f + (dx * 0.3f), 0.5f + (dy * 0.3f), 0.5f + (dx * 0.4f), 0.5f + (dy * 0.4f));
        }
    }

    private static void Moon(SKCanvas c)
    {
        // A crescent: a disc with a disc cut out of its upper right.
        using var fill = Fill();
        c.DrawCircle(0.48f, 0.54f, 0.34f, fill);
        using var cut = Cut();
        // The cutting disc is smaller and shifted by 0.18 both ways, leaving a crescent about 0.31
        // thick at its widest.
        c.DrawCircle(0.66f, 0.36f, 0.28f, cut);
    }

    private static void Tick(SKCanvas c) => Lines(c, 0.15f, 0.18f, 0.52f, 0.4f, 0.74f, 0.82f, 0.28f);

    /// <summary>
    /// Draws a five-pointed star around (x, y) from ten points, 36 degrees apart, starting straight
    /// up. It takes over the paint and disposes it, so pass a fresh one and do not use it
    /// afterwards.
    /// </summary>
    private static void StarShape(SKCanvas c, float x, float y, float r, SKPaint paint)
    {
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var angle = (i * MathF.PI / 5f) - (MathF.PI / 2f);
            // Even points are the tips at r, odd ones the inner corners at 0.45 of it.
            var radius = i % 2 == 0 ? r : r * 0.45f;
            var px = x + (MathF.Cos(angle) * radius);
            var py = y + (MathF.Sin(angle) * radius);
            if (i == 0)
            {
                path.MoveTo(px, py);
            }
            else
            {
                path.LineTo(px, py);
            }
        }

        path.Close();
        // Only shows when the paint strokes as well as fills, as the one from Star does.
        paint.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(path, paint);
        paint.Dispose();
    }

    private static void Star(SKCanvas c)
    {
        var rounded = Fill();
        rounded.Style = SKPaintStyle.StrokeAndFill;
        rounded.StrokeWidth = 0.06f;
        // The centre lies below 0.5 because the lower tips reach down only 0.81 of the radius: the
        // star spans 0.12 to 0.88 before its stroke.
        StarShape(c, 0.5f, 0.54f, 0.42f, rounded);
    }

    private static void Mistake(SKCanvas c)
    {
        // A disc with a cross cut through: a wrong stitch.
        using var fill = Fill();
        c.DrawCircle(0.5f, 0.5f, 0.42f, fill);
        // Each end lies about 0.23 from the centre and its cap adds 0.055, so the cross stays
        // inside the 0.42 disc and the rim is unbroken.
        using var cut = Cut(0.11f);
        c.DrawLine(0.34f, 0.34f, 0.66f, 0.66f, cut);
        c.DrawLine(0.66f, 0.34f, 0.34f, 0.66f, cut);
    }

    private static void Eraser(SKCanvas c)
    {
        c.Save();
        // A negative angle turns counter-clockwise here. Restore undoes it, otherwise the ground
        // line below would be tilted too.
        c.RotateDegrees(-40, 0.5f, 0.5f);
        using var fill = Fill();
        c.DrawRoundRect(SKRect.Create(0.12f, 0.32f, 0.76f, 0.34f), 0.07f, 0.07f, fill);
        using var band = Cut(0.05f);
        // The cut runs past both sides of the body, 0.3 to 0.68 against 0.32 to 0.66, so it splits
        // the eraser fully.
        c.DrawLine(0.42f, 0.3f, 0.42f, 0.68f, band);
        c.Restore();
        Lines(c, 0.06f, 0.46f, 0.9f, 0.88f, 0.9f);
    }

    private static void Coin(SKCanvas c)
    {
        using var rim = Fill(GoldDark);
        c.DrawCircle(0.5f, 0.5f, 0.46f, rim);
        using var face = Fill(Gold);
        // The face sits 0.03 higher than the rim, which leaves a dark edge of 0.09 below and only
        // 0.03 above, so the coin looks thick.
        c.DrawCircle(0.5f, 0.47f, 0.4f, face);
        using var inner = Stroke(0.035f, GoldDark);
        c.DrawCircle(0.5f, 0.47f, 0.3f, inner);
        StarShape(c, 0.5f, 0.48f, 0.19f, Fill(GoldDark));
        using var shine = Stroke(0.05f, GoldLight);
        using var arc = new SKPath();
        // Concentric with the face at radius 0.34, between the inner ring at 0.3 and the face's
        // edge at 0.4.
        arc.AddArc(SKRect.Create(0.16f, 0.13f, 0.68f, 0.68f), 200, 60);
        c.DrawPath(arc, shine);
    }
}

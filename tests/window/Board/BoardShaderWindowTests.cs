using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Stitch.Board;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Window.Tests.Board;

/// <summary>The board shader in a real window: 4 x 2 cells over a 400 x 400 window, so a cell is 100 x 200 pixels.</summary>
[Collection(WindowCollection.Name)]
public class BoardShaderWindowTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Black = new(20, 20, 20, 255);
    private static readonly Color32 Cream = new(250, 238, 200, 255);

    // Bottom row: white, white, black, cream; top row: white, black, empty, cream.
    private static PatternData Pattern() => new([0, 0, 1, 2, 0, 1, -1, 2], [White, Black, Cream], 4, 2);

    [Fact]
    public void TheBoardShowsStitchesNumbersMistakesAndTheHighlightOfTheCurrentColour()
    {
        using var host = new RaylibHost(new HostOptions { Title = "board test", Width = 400, Height = 400, Audio = false, ReferenceSize = new Vector2(400, 400) });
        host.Open();
        host.Stage.ClearColor = new Color32(0, 0, 0, 255);
        var boardObject = host.Stage.Root.AddChild("Board");
        boardObject.Rect.Stretch();
        var board = BoardLayers.Create(boardObject, BoardArtwork.Load());
        var progress = new ProgressData(4, 2);
        progress.pixels[3] = 2;     // cell (3, 0) stitched cream, its own colour
        progress.pixels[1] = 2;     // cell (1, 0) stitched cream, a mistake on a white cell
        board.SetPattern(Pattern());
        board.UpdateProgress(progress);
        board.SetTransparent(1f);
        board.SetHighlight(-1);
        for (var i = 0; i < 300 && (board.Color.IsBuilding || board.Numbers.IsBuilding || board.Progress.IsBuilding); i++)
        {
            host.RunFrame();
        }

        host.RunFrames(2);
        var plain = host.Capture();
        board.SetHighlight(0);
        host.RunFrames(2);
        var lightest = host.Capture();
        board.SetHighlight(1);
        host.RunFrames(2);
        var darkest = host.Capture();

        var shader = board.Material.Shader!;
        Assert.True(shader.IsValid, string.Join("; ", shader.Errors));
        Assert.Empty(shader.Errors);
        Assert.Empty(shader.MissingUniforms);

        // Cell (3, 0): the cross in cream, brightest where the strands cross.
        var stitched = plain.GetPixel(350, 300);
        Assert.True(Near(stitched, Cream, 30), $"stitched cell centre is {stitched}");

        // Cell (1, 0): the same cream thread on the wrong cell carries a red corner the right one has not.
        Assert.True(Count(plain, 100, 200, 200, 400, IsRed) > 400, "the wrong stitch has a red mark");
        Assert.Equal(0, Count(plain, 300, 200, 400, 400, IsRed));
        Assert.True(Differing(plain, plain, 300, 200, 100, 200, 100) > 400, "a wrong stitch differs from a right one of a light colour");

        // Cell (0, 0): the pattern's white softened, and a dark glyph in the middle.
        var background = plain.GetPixel(20, 250);
        Assert.True(background.r > 220 && background.g > 215 && background.b > 205, $"white cell background is {background}");
        Assert.True(Darkest(plain, 30, 220, 70, 380) < 90, "the glyph of cell (0, 0) is dark on the white");

        // Cell (2, 1) is empty: the window's clear colour shows through.
        Assert.True(Near(plain.GetPixel(250, 100), new Color32(0, 0, 0, 255), 8));

        // The lightest and the darkest colour highlighted: their unstitched cells change visibly,
        // the other colours' cells do not.
        Assert.True(Differing(plain, lightest, 0, 0, 0, 0, 100) > 2000, "the highlight shows on white");
        Assert.True(Differing(plain, darkest, 100, 0, 100, 0, 100) > 2000, "the highlight shows on black");
        Assert.Equal(0, Differing(plain, lightest, 100, 0, 100, 0, 8));
        Assert.Equal(0, Differing(plain, darkest, 0, 0, 0, 0, 8));

        // Zoomed out: no numbers, and the picture in its own colours, black still dark.
        board.SetHighlight(-1);
        board.SetTransparent(0f);
        host.RunFrames(2);
        var zoomedOut = host.Capture();
        SaveForInspection(("plain", plain), ("lightest", lightest), ("darkest", darkest), ("zoomed-out", zoomedOut));
        Assert.True(Darkest(zoomedOut, 30, 220, 70, 380) > 200, "no glyph shows when zoomed out");
        Assert.True(Brightest(zoomedOut, 110, 10, 190, 190) < 110, "the black cell stays dark zoomed out");

        // A weave, when asked for, lies over every cell, the empty one included.
        board.SetOverlay(new Color32(120, 110, 100, 255), 0.3f);
        host.RunFrames(2);
        var woven = host.Capture();
        Assert.True(Brightest(woven, 200, 0, 300, 200) > 15, "the weave shows over the empty cell");
        Assert.True(Brightest(woven, 200, 0, 300, 200) < 80, "the weave over the empty cell is faint");
    }

    private static bool IsRed(Color32 p) => p.r > 180 && p.g < 80 && p.b < 80;

    private static int Count(Picture picture, int x0, int y0, int x1, int y1, Func<Color32, bool> test)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                count += test(picture.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return count;
    }

    // Pixels of a 100 x 200 cell at (ax, ay) in a that differ by more than the tolerance from those at (bx, by) in b.
    private static int Differing(Picture a, Picture b, int ax, int ay, int bx, int by, int tolerance)
    {
        var count = 0;
        for (var y = 0; y < 200; y++)
        {
            for (var x = 0; x < 100; x++)
            {
                count += Near(a.GetPixel(ax + x, ay + y), b.GetPixel(bx + x, by + y), tolerance) ? 0 : 1;
            }
        }

        return count;
    }

    private static int Brightest(Picture picture, int x0, int y0, int x1, int y1)
    {
        var brightest = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = picture.GetPixel(x, y);
                brightest = Math.Max(brightest, (p.r + p.g + p.b) / 3);
            }
        }

        return brightest;
    }

    private static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    private static int Darkest(Picture picture, int x0, int y0, int x1, int y1)
    {
        var darkest = 255;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = picture.GetPixel(x, y);
                darkest = Math.Min(darkest, (p.r + p.g + p.b) / 3);
            }
        }

        return darkest;
    }

    // Set VOSTREL_SCREENSHOTS to a folder to look at what the test saw.
    private static void SaveForInspection(params (string Name, Picture Picture)[] shots)
    {
        if (Environment.GetEnvironmentVariable("VOSTREL_SCREENSHOTS") is not { Length: > 0 } folder)
        {
            return;
        }

        Directory.CreateDirectory(folder);
        foreach (var (name, picture) in shots)
        {
            File.WriteAllBytes(Path.Combine(folder, "board-" + name + ".png"), picture.EncodePng());
        }
    }
}

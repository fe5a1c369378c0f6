using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Engine.Rendering;
using Vostrel.Stitch.Board;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Window.Tests.Board;

/// <summary>The board shader in a real window: 4 x 2 cells over a 400 x 400 window, so a cell is 100 x 200 pixels.</summary>
[Collection(WindowCollection.Name)]
public class BoardShaderWindowTests
{
    private static readonly Color32 LightGrey = new(200, 200, 200, 255);
    private static readonly Color32 Red = new(230, 30, 30, 255);
    private static readonly Color32 Blue = new(40, 60, 200, 255);

    // Bottom row: grey, grey, red, blue; top row: grey, red, empty, blue.
    private static PatternData Pattern() => new([0, 0, 1, 2, 0, 1, -1, 2], [LightGrey, Red, Blue], 4, 2);

    [Fact]
    public void TheBoardShowsStitchesNumbersAndTheHighlightOfTheCurrentColour()
    {
        using var host = new RaylibHost(new HostOptions { Title = "board test", Width = 400, Height = 400, Audio = false, ReferenceSize = new Vector2(400, 400) });
        host.Open();
        host.Stage.ClearColor = new Color32(0, 0, 0, 255);
        var boardObject = host.Stage.Root.AddChild("Board");
        boardObject.Rect.Stretch();
        var board = BoardLayers.Create(boardObject, BoardArtwork.Load());
        var progress = new ProgressData(4, 2);
        progress.pixels[2] = 1;     // cell (2, 0) stitched red, its own colour
        progress.pixels[1] = 2;     // cell (1, 0) stitched blue, a mistake
        board.SetPattern(Pattern());
        board.UpdateProgress(progress);
        board.SetTransparent(1f);
        board.SetHighlight(-1);
        for (var i = 0; i < 300 && (board.Grey.IsBuilding || board.Numbers.IsBuilding || board.Progress.IsBuilding); i++)
        {
            host.RunFrame();
        }

        host.RunFrames(2);
        var plain = host.Capture();
        board.SetHighlight(0);
        host.RunFrames(2);
        var highlighted = host.Capture();
        SaveForInspection(plain, highlighted);

        var shader = board.Material.Shader!;
        Assert.True(shader.IsValid, string.Join("; ", shader.Errors));
        Assert.Empty(shader.Errors);
        Assert.Empty(shader.MissingUniforms);

        // Cell (2, 0): the stitch tile in red, brightest where the strands cross.
        var stitched = plain.GetPixel(250, 300);
        Assert.True(Near(stitched, Red, 40), $"stitched cell centre is {stitched}");

        // Cell (1, 0): a blue stitch at half opacity over the grey cell.
        var wrong = plain.GetPixel(120, 240);
        Assert.True(wrong.b > wrong.r + 40 && wrong.r > 80, $"wrong stitch is {wrong}");

        // Cell (0, 0): grey away from the glyph, and a darker glyph in the middle.
        var background = plain.GetPixel(20, 250);
        Assert.True(Near(background, LightGrey, 12), $"grey cell background is {background}");
        Assert.True(Darkest(plain, 30, 220, 70, 380) < 90, "the glyph of cell (0, 0) is dark on the grey");

        // Cell (2, 1) is empty: the window's clear colour shows through.
        Assert.True(Near(plain.GetPixel(250, 100), new Color32(0, 0, 0, 255), 8));

        // Colour 0 highlighted: its unstitched cells change, the other colours' cells do not.
        var lit = highlighted.GetPixel(20, 250);
        Assert.True(lit.b > lit.r + 25, $"highlighted cell is {lit}, was {background}");
        Assert.True(Near(highlighted.GetPixel(350, 250), plain.GetPixel(350, 250), 2), "a cell of another colour keeps its look");

        // Zoomed out: no numbers, and the weave lies over every cell, the empty one included.
        board.SetHighlight(-1);
        board.SetTransparent(0f);
        board.SetOverlay(new Color32(120, 110, 100, 255), 0.3f);
        host.RunFrames(2);
        var zoomedOut = host.Capture();
        Assert.True(Darkest(zoomedOut, 30, 220, 70, 380) > 110, "no glyph shows when zoomed out");
        Assert.True(Brightest(zoomedOut, 200, 0, 300, 200) > 15, "the weave shows over the empty cell");
        Assert.True(Brightest(zoomedOut, 200, 0, 300, 200) < 80, "the weave over the empty cell is faint");
        Assert.False(Near(zoomedOut.GetPixel(20, 250), background, 2), "the weave tints the grey cell");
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
    private static void SaveForInspection(Picture plain, Picture highlighted)
    {
        if (Environment.GetEnvironmentVariable("VOSTREL_SCREENSHOTS") is not { Length: > 0 } folder)
        {
            return;
        }

        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "plain.png"), plain.EncodePng());
        File.WriteAllBytes(Path.Combine(folder, "highlighted.png"), highlighted.EncodePng());
    }
}

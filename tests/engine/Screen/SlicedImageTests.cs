/*
 * Checks how an Image with a slice is cut into quads, by counting and measuring what the renderer
 * was given. Every test goes through Pieces, which draws one panel for one frame on a new host and
 * returns its quads in canvas units. Expected sizes can therefore be written in the same units as
 * the panel.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Tests.Screen;

public class SlicedImageTests
{
    /// <summary>
    /// Keeps only the draw commands whose source is the panel, in draw order, and divides their
    /// pixel rectangles by the pixels per canvas unit to undo the stage's scaling.
    /// </summary>
    private static List<Rect> Pieces(Vector2 size, float slice, float sliceSize, Vector2 offset = default)
    {
        var host = new HeadlessHost(540, 960);
        var panel = host.Root.AddChild("Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), size, offset);
        var image = panel.AddComponent<Image>();
        image.Texture = new Texture(16, 16, FilterMode.Bilinear);
        image.Slice = slice;
        image.SliceSize = sliceSize;
        host.Step();
        float scale = host.Renderer.Width / host.Stage.CanvasSize.X;
        return host.Renderer.LastFrame.Where(c => c.Source == panel)
            .Select(c => new Rect(c.Pixels.X / scale, c.Pixels.Y / scale, c.Pixels.Width / scale, c.Pixels.Height / scale)).ToList();
    }

    [Theory]
    [InlineData(400, 300)]
    [InlineData(900, 120)]
    public void Corners_keep_their_size_whatever_the_rectangle_and_the_pieces_cover_it_once(float width, float height)
    {
        var pieces = Pieces(new Vector2(width, height), 0.25f, 40);

        Assert.Equal(9, pieces.Count);
        // In a three by three grid listed line by line, 0, 2, 6 and 8 are the corners.
        Assert.All(pieces.Where((_, i) => i is 0 or 2 or 6 or 8), p => Assert.Equal(new Vector2(40, 40), new Vector2(MathF.Round(p.Width, 2), MathF.Round(p.Height, 2))));
        // Equal areas rule out gaps and overlaps that would change the sum: 400 by 300 must add up
        // to 120000.
        Assert.Equal(width * height, pieces.Sum(p => p.Width * p.Height), 0);
    }

    [Fact]
    public void A_rectangle_thinner_than_two_corners_shrinks_them_and_drops_the_middle_row()
    {
        // Two corners of 40 need 80 but only 50 is there, so each gets 25. Nothing is left for the
        // middle row, which leaves two rows of three.
        var pieces = Pieces(new Vector2(300, 50), 0.25f, 40);

        Assert.Equal(6, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(25, p.Height, 2));
    }

    // Corners that meet leave a middle a rounding error wide at some sizes; drawn, it comes and
    // goes as the disc grows by a hair, and a cached copy around it is redrawn each time.
    [Fact]
    public void A_disc_is_its_four_corners_at_any_size()
    {
        for (int i = 0; i < 60; i++)
        {
            float side = 40.3f + (i * 0.0371f);
            // Half the texture per corner and a slice size far above the side force the corners to
            // meet at side / 2. The offset moves the panel to a new fractional position on each
            // pass, to vary the rounding.
            var pieces = Pieces(new Vector2(side, side), 0.5f, 1000, new Vector2(-300.1f + (i * 10.37f), 171.3f - (i * 7.1f)));
            Assert.Equal(4, pieces.Count);
            Assert.All(pieces, p => Assert.Equal(side / 2, p.Width, 2));
        }
    }

    [Fact]
    public void Without_a_slice_the_texture_is_one_stretched_quad() =>
        Assert.Single(Pieces(new Vector2(400, 300), 0, 40));
}

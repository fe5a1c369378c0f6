/*
 * Follows the textures behind the coloured overview and the minimap from opening a pattern to
 * leaving it. ScreenFixture opens the stitching screen with a preview source supplied by the test,
 * so a photo can be ready at once, arrive late or be held back for a hidden pattern. The
 * renderer's count of live textures and its last frame show whether pictures are released, and not
 * while they are still drawn.
 */
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Tests.Screen;

/// <summary>What the coloured overview and the minimap show, and who lets go of their pictures.</summary>
public sealed class OverviewPictureTests
{
    /// <summary>
    /// Photos are filled with this one colour, so reading a single pixel is enough to recognise
    /// them.
    /// </summary>
    private static readonly Color32 PhotoColour = new(10, 200, 30, 255);

    [Fact]
    public void Opening_and_leaving_twenty_patterns_leaves_the_live_texture_count_where_it_started()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8), previews: m => Photo(m));
        f.View.ToggleMinimap();
        f.Host.Step();
        f.Leave();
        // Counted after one pattern has been opened, shown on the minimap and left, so textures
        // that the screen creates once and keeps belong to the baseline.
        var start = f.Host.Renderer.LiveTextures;

        for (var i = 1; i <= 20; i++)
        {
            // Sizes run from 6 to 10 wide and 6 to 8 high and change from one pattern to the next,
            // so a minimap still holding the previous picture shows up by its width.
            var pattern = ScreenFixture.Halves(6 + (i % 5), 6 + (i % 3));
            f.Open(new PatternMeta(100 + i, "Pattern " + i, pattern.Width, pattern.Height, 2), pattern);
            Assert.Equal(pattern.Width, f.View.miniMap!.Texture!.Width);
            Assert.Contains(f.Host.Renderer.LastFrame, call => call.Texture == f.View.miniMap.Texture);
            f.Leave();
        }

        Assert.Equal(start, f.Host.Renderer.LiveTextures);

        // Nothing let go too early: the last game's pictures are whole while it is on view.
        f.Open(new PatternMeta(200, "Last", 8, 8, 2), ScreenFixture.Halves(8, 8));
        // A texture can reach a draw call directly or through its material, so both ways are
        // searched for disposed ones.
        Assert.DoesNotContain(f.Host.Renderer.LastFrame, call => call.Texture is { IsDisposed: true } || call.Material?.Textures.Any(t => t.Value is { IsDisposed: true }) == true);
    }

    [Fact]
    public void A_hidden_pattern_shows_no_picture_of_itself_on_the_overview_or_the_minimap()
    {
        var pattern = ScreenFixture.Halves(8, 8);
        var meta = new PatternMeta(7, "Secret", 8, 8, 2) { Hidden = true };

        // The picture service would hand the photo out: the screen itself keeps it back.
        var f = new ScreenFixture(pattern, meta: meta, previews: m => Photo(m));

        Assert.Null(f.View.coloredTexure!.Texture);
        Assert.False(f.View.coloredTexure.SceneObject.ActiveSelf);
        Assert.Null(f.View.miniMap!.Texture);

        // Once completed it is hidden no more.
        var completed = new PatternMeta(8, "Secret, done", 8, 8, 2) { Hidden = true, patternState = PatternStates.Completed };
        f.Open(completed, pattern);
        Assert.Equal(PhotoColour, ((Texture)f.View.miniMap.Texture!).GetPixel(0, 0));
    }

    [Fact]
    public void Until_the_photo_arrives_the_overview_and_the_minimap_show_the_colour_layer()
    {
        var pattern = ScreenFixture.Halves(8, 8);
        // A picture object with nothing set yet plays the photo that is still loading. The screen
        // keeps this same object and learns of the photo through SetPicture.
        var photo = new PatternPicture(8, 8);
        var f = new ScreenFixture(pattern, previews: _ => photo);

        var colours = f.Screen.Layers.Color.Picture;
        Assert.NotNull(colours);
        // Both views borrow the colour layer's own texture instead of a copy, so neither may
        // dispose of it when the photo takes over.
        Assert.Same(colours, f.View.coloredTexure!.Texture);
        Assert.Same(colours, f.View.miniMap!.Texture);
        Assert.Equal(ScreenFixture.TwoColors[0], colours.GetPixel(0, 0));
        Assert.Equal(ScreenFixture.TwoColors[1], colours.GetPixel(7, 0));

        // Both views change over within this call; no frame is stepped before the check.
        photo.SetPicture(Filled(8, 8));
        Assert.Equal(PhotoColour, ((Texture)f.View.miniMap.Texture!).GetPixel(3, 3));
        Assert.Same(f.View.miniMap.Texture, f.View.coloredTexure.Texture);
    }

    private static PatternPicture Photo(PatternMeta meta)
    {
        var picture = new PatternPicture(meta.Width, meta.Height);
        picture.SetPicture(Filled(meta.Width, meta.Height));
        return picture;
    }

    private static Picture Filled(int width, int height)
    {
        var picture = new Picture(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                picture.SetPixel(x, y, PhotoColour);
            }
        }
        return picture;
    }
}

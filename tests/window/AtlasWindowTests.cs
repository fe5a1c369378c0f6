using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Window.Tests;

/// <summary>Small pictures and glyphs share one atlas texture: each must still look like a texture of its own.</summary>
[Collection("window")]
public class AtlasWindowTests
{
    // Placed by the top-left corner, y counted down from the top of the window.
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    [Fact]
    public void Pictures_in_the_atlas_keep_their_edges_follow_their_changes_and_reuse_freed_room()
    {
        using var host = new RaylibHost(new HostOptions { Title = "atlas test", Width = 300, Height = 300, Audio = false, ReferenceSize = new Vector2(300, 300) });
        host.Open();
        var stage = host.Stage;

        // Two pictures placed side by side in the atlas: the red and blue one, then a green one.
        var split = Solid(2, 2, Red);
        split.SetPixel(0, 1, Blue);
        split.SetPixel(1, 1, Blue);
        var green = Solid(2, 2, Green);
        Show(stage, "Split", split, new Vector2(0, 0));
        var neighbour = Show(stage, "Green", green, new Vector2(150, 0));
        var label = stage.Root.AddChild("Label");
        label.Rect.Place(TopLeft, new Vector2(300, 100), new Vector2(0, -160));
        var text = label.AddComponent<Text>();
        text.Content = "Atlas";
        text.Color = Colors.Black;
        text.FontSize = 60;

        var screen = host.Capture();

        // Bilinear sampling at a picture's edge reads its own edge pixels, never the neighbour's.
        AssertNear(Red, screen.GetPixel(1, 2), "the red row's left edge");
        AssertNear(Red, screen.GetPixel(98, 2), "the red row's right edge, next to the green picture in the atlas");
        AssertNear(Blue, screen.GetPixel(98, 97), "the blue row's corner");
        AssertNear(Green, screen.GetPixel(200, 50), "the green picture");
        Assert.Contains(Enumerable.Range(0, 300), x => screen.GetPixel(x, 210).r < 100);

        // A change reaches the atlas at the next frame, once; an unchanged picture is not sent again.
        int uploads = split.UploadCount;
        host.RunFrames(3);
        Assert.Equal(uploads, split.UploadCount);
        split.SetPixel(0, 0, Green);
        split.SetPixel(1, 0, Green);
        screen = host.Capture();
        AssertNear(Green, screen.GetPixel(50, 10), "the changed row");
        Assert.Equal(uploads + 1, split.UploadCount);

        // A freed place holds the next picture of that size, drawn in its own colour.
        green.Dispose();
        neighbour.GetComponent<Image>()!.Texture = Solid(2, 2, Blue);
        screen = host.Capture();
        AssertNear(Blue, screen.GetPixel(200, 50), "the picture in the freed place");
        AssertNear(Green, screen.GetPixel(50, 10), "the first picture, untouched");
    }

    [Theory]
    [InlineData(22)] // its glyphs go into the shared atlas
    [InlineData(120)] // too big for it: a texture of its own
    public void Text_draws_the_glyphs_the_window_library_draws_from_its_own_font_loading(int size)
    {
        // The last rows of a font's atlas hold the last characters; descenders and a character outside ASCII among them.
        const string Content = "gjy|}~\u00C5\u03A9";
        using var host = new RaylibHost(new HostOptions { Title = "glyph test", Width = 900, Height = 200, Audio = false, ReferenceSize = new Vector2(900, 200) });
        host.Open();
        var stage = host.Stage;
        stage.ClearColor = Colors.White;
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");
        var label = stage.Root.AddChild("Label");
        label.Rect.Place(TopLeft, new Vector2(900, 200), new Vector2(10, -10));
        var text = label.AddComponent<Text>();
        text.Font = Font.Load(path);
        text.FontSize = size;
        text.Color = Colors.Black;
        text.Alignment = TextAlignment.UpperLeft;
        text.Content = Content;
        var drawn = Ink(host.Capture());

        // The same text through the library's own loading, straight into the window.
        int[] codepoints = [.. Enumerable.Range(32, 95), 0xC5, 0x3A9];
        var reference = Raylib_cs.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Picture expected;
        try
        {
            Raylib_cs.Raylib.SetTextureFilter(reference.Texture, Raylib_cs.TextureFilter.Bilinear);
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.White);
            Raylib_cs.Raylib.DrawTextEx(reference, Content, new Vector2(10, 10), size, 0, Raylib_cs.Color.Black);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            Raylib_cs.Raylib.EndDrawing();
            expected = Ink(ToPicture(image));
            Raylib_cs.Raylib.UnloadImage(image);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFont(reference);
        }

        Assert.Equal((expected.Width, expected.Height), (drawn.Width, drawn.Height));
        int off = 0;
        for (int y = 0; y < drawn.Height; y++)
        {
            for (int x = 0; x < drawn.Width; x++)
            {
                off += Math.Abs(drawn.GetPixel(x, y).r - expected.GetPixel(x, y).r) > 48 ? 1 : 0;
            }
        }

        Assert.True(off <= drawn.Width * drawn.Height / 200, $"{off} of {drawn.Width * drawn.Height} pixels differ");
    }

    /// <summary>The smallest part of a screenshot that holds every dark pixel.</summary>
    private static Picture Ink(Picture shot)
    {
        int left = shot.Width, top = shot.Height, right = -1, bottom = -1;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                if (shot.GetPixel(x, y).r < 160)
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }

        Assert.True(right >= 0, "nothing was drawn");
        var ink = new Picture(right - left + 1, bottom - top + 1);
        for (int y = 0; y < ink.Height; y++)
        {
            for (int x = 0; x < ink.Width; x++)
            {
                ink.SetPixel(x, y, shot.GetPixel(left + x, top + y));
            }
        }

        return ink;
    }

    private static Picture ToPicture(Raylib_cs.Image image)
    {
        var picture = new Picture(image.Width, image.Height);
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                picture.SetPixel(x, y, new Color32(c.R, c.G, c.B, c.A));
            }
        }

        return picture;
    }

    private static Texture Solid(int w, int h, Color32 color)
    {
        var picture = new Picture(w, h);
        picture.Fill(color);
        return new Texture(picture, FilterMode.Bilinear);
    }

    private static SceneObject Show(Stage stage, string name, Texture texture, Vector2 at)
    {
        var obj = stage.Root.AddChild(name);
        obj.Rect.Place(TopLeft, new Vector2(100, 100), new Vector2(at.X, -at.Y));
        obj.AddComponent<Image>().Texture = texture;
        return obj;
    }

    private static void AssertNear(Color32 expected, Color32 actual, string what) =>
        Assert.True(
            Math.Abs(expected.r - actual.r) < 24 && Math.Abs(expected.g - actual.g) < 24 && Math.Abs(expected.b - actual.b) < 24,
            $"{what}: expected {expected}, saw {actual}");
}

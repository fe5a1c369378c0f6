/*
 * Opens a real 400 x 400 window, builds a small scene on its stage, runs a few frames and judges
 * the result by reading pixels back. One test goes through a saved screenshot file and covers a
 * plain image beside a custom shader; the other captures directly and covers blending over a
 * full-window backdrop. Both use a black clear colour, so the expected values follow from the
 * quads alone.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Raylib;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Window.Tests;

[Collection(WindowCollection.Name)]
public class WindowScreenTests
{
    /// <summary>
    /// Ignores the texture and the tint and takes its colour from _green only, so a green quad
    /// proves both that this shader ran and that the uniform reached it.
    /// </summary>
    private const string GreenShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _green;
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0, _green, 0.0, 1.0); }
        """;

    [Fact]
    public void Draws_an_image_and_a_shader_quad_and_saves_a_screenshot()
    {
        using var host = new RaylibHost(new HostOptions { Title = "window test", Width = 400, Height = 400, Audio = false, ReferenceSize = new Vector2(400, 400) });
        host.Open();
        var stage = host.Stage;
        stage.ClearColor = Colors.Black;

        var red = stage.Root.AddChild("Red");
        red.Rect.Place(Vector2.Zero, new Vector2(200, 400), Vector2.Zero);
        red.AddComponent<Image>().Color = new Engine.Pictures.Color32(255, 0, 0, 255);

        var shader = new Shader("green", GreenShader);
        var material = new Material(shader);
        material.SetFloat("_green", 1f);
        var quad = stage.Root.AddChild("Quad");
        // Placed against the right edge, so the two 200-wide quads fill one half of the window
        // each.
        quad.Rect.Place(new Vector2(1, 0), new Vector2(200, 400), Vector2.Zero);
        quad.AddComponent<Image>().Material = material;

        host.RunFrames(3);
        var path = Path.Combine(Path.GetTempPath(), $"vostrel-window-{Guid.NewGuid():N}", "shot.png");
        host.Screenshot(path);
        var picture = Engine.Pictures.Picture.Load(path);

        Assert.Equal(true, shader.IsValid);
        Assert.Empty(shader.Errors);
        // Sampled as fractions of the picture's size, in the middle of each half: (100, 200) and
        // (300, 200) at 400 x 400.
        var left = picture.GetPixel(picture.Width / 4, picture.Height / 2);
        var right = picture.GetPixel(picture.Width * 3 / 4, picture.Height / 2);
        Assert.True(left.r > 200 && left.g < 50 && left.b < 50, $"left is {left}");
        Assert.True(right.g > 200 && right.r < 50 && right.b < 50, $"right is {right}");
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    /// <summary>
    /// The expected numbers are the backdrop blended over black: blue 200 * 128 / 255 is about 100.
    /// The half-transparent panel then halves the backdrop's green: 60 becomes 30, and 30 becomes
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(255, 200, 30)]  // an opaque backdrop over the whole window stands in for the clear
    [InlineData(128, 100, 15)]  // a translucent one is blended over the clear colour as before
    public void A_backdrop_over_the_whole_window_shows_like_any_other_quad(byte alpha, int backdropBlue, int panelGreen)
    {
        using var host = new RaylibHost(new HostOptions { Title = "window test", Width = 400, Height = 400, Audio = false, ReferenceSize = new Vector2(400, 400) });
        host.Open();
        var stage = host.Stage;
        stage.ClearColor = Colors.Black;

        var backdrop = stage.Root.AddChild("Backdrop");
        backdrop.Rect.Stretch();
        backdrop.AddComponent<Image>().Color = new Engine.Pictures.Color32(60, 60, 200, alpha);
        var panel = stage.Root.AddChild("Panel");
        panel.Rect.Place(Vector2.Zero, new Vector2(200, 400), Vector2.Zero);
        panel.AddComponent<Image>().Color = new Engine.Pictures.Color32(255, 0, 0, 128);

        host.RunFrames(2);
        var picture = host.Capture();

        // Outside the panel, which covers x from 0 to 200; the tolerance allows for rounding in
        // the blend.
        var plain = picture.GetPixel(300, 200);
        Assert.True(Math.Abs(plain.r - (60 * alpha / 255)) <= 3 && Math.Abs(plain.b - backdropBlue) <= 3, $"backdrop is {plain}");
        // Red at alpha 128 adds 128 and keeps about half of what lies below: 128 + 30 = 158 over
        // the opaque backdrop, 128 + 15 = 143 over the translucent one.
        var covered = picture.GetPixel(100, 200);
        Assert.True(Math.Abs(covered.r - (128 + (plain.r / 2))) <= 4 && Math.Abs(covered.g - panelGreen) <= 4, $"panel over the backdrop is {covered}");
    }
}

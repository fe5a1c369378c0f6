/*
 * Follows a two-colour picture through a render target and back, to catch a vertical flip at
 * either stage: first in the pixels read from the target, then in the window's capture after an
 * element shows that target. A shader that cannot compile is drawn alongside, so its error state
 * can be checked in the same run.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Window.Tests;

[Collection(WindowCollection.Name)]
public class RenderTargetWindowTests
{
    [Fact]
    public void A_subtree_renders_into_a_target_that_reads_back_right_side_up_and_bad_shaders_are_reported()
    {
        using var host = new RaylibHost(new HostOptions { Title = "target test", Width = 300, Height = 300, Audio = true, ReferenceSize = new Vector2(300, 300) });
        host.Open();
        var stage = host.Stage;

        // A 2 x 2 picture drawn with point filtering: top row red, bottom row blue.
        var texture = new Texture(2, 2, FilterMode.Point);
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        texture.SetPixel(1, 0, new Color32(255, 0, 0, 255));
        texture.SetPixel(0, 1, new Color32(0, 0, 255, 255));
        texture.SetPixel(1, 1, new Color32(0, 0, 255, 255));
        var board = stage.Root.AddChild("Board");
        board.Rect.Place(Vector2.Zero, new Vector2(200, 200), Vector2.Zero);
        board.AddComponent<Image>().Texture = texture;

        var broken = new Shader("broken", "#version 330\nthis is not glsl");
        var bad = stage.Root.AddChild("Bad");
        // The three elements keep clear of each other in the 300 x 300 window: the board at the
        // bottom left, this one at the top right, and the later one at the bottom right.
        bad.Rect.Place(new Vector2(1, 1), new Vector2(50, 50), Vector2.Zero);
        bad.AddComponent<Image>().Material = new Material(broken);

        host.RunFrames(2);
        var target = new RenderTarget(64, 64);
        stage.RenderToTarget(board, target);
        var read = stage.Renderer.ReadPixels(target);

        Assert.Equal(64, read.Width);
        // The colours meet at row 32 of 64, so rows 8 and 56 each lie 24 pixels from the border
        // and smoothing there cannot affect them. A flipped target would swap the two.
        var top = read.GetPixel(32, 8);
        var bottom = read.GetPixel(32, 56);
        Assert.True(top.r > 200 && top.b < 50, $"top is {top}");
        Assert.True(bottom.b > 200 && bottom.r < 50, $"bottom is {bottom}");
        Assert.False(broken.IsValid);
        Assert.NotEmpty(broken.Errors);

        // The target shown by an element, and the window's own pixels, are also right side up.
        var shown = stage.Root.AddChild("Shown");
        shown.Rect.Place(new Vector2(1, 0), new Vector2(100, 100), Vector2.Zero);
        shown.AddComponent<Image>().Texture = target;
        // No RunFrames call comes between adding the element and this capture, so the checks rely
        // on Capture drawing the current scene.
        var screen = host.Capture();
        // The element covers rows 200 to 299 of the capture, with its colours meeting at 250; rows
        // 210 and 290 fall well inside the red and blue halves.
        var shownTop = screen.GetPixel(250, 210);
        var shownBottom = screen.GetPixel(250, 290);
        Assert.True(shownTop.r > 200 && shownTop.b < 50, $"shown top is {shownTop}");
        Assert.True(shownBottom.b > 200 && shownBottom.r < 50, $"shown bottom is {shownBottom}");
        Assert.False(stage.Audio.Play("missing"));
    }
}

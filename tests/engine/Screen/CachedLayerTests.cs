/*
 * Checks that a CachedLayer draws its panel into a render target once and then shows that copy
 * until something in the panel changes. Build sets up a headless host with a moving square beside
 * a cached panel holding text, an icon and a masked child, and steps it once, so each test starts
 * with a frame already drawn. The tests then compare Renders, the redraws of the copy, with
 * FramesDrawn, and search the draws recorded in LastFrame and TargetPasses.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Tests.Screen;

/// <summary>A cached subtree is shown from its copy, which is drawn afresh only when its draws change.</summary>
public class CachedLayerTests
{
    /// <summary>
    /// Each name picks a case of the switch below. "window" falls to the default, so a new name
    /// without its own case would only repeat the resize.
    /// </summary>
    public static TheoryData<string> Changes => new() { "colour", "text", "texture", "move", "window" };

    [Fact]
    public void A_still_panel_beside_a_moving_one_is_drawn_once_and_shown_as_one_quad()
    {
        var (host, scene) = Build();
        for (int i = 0; i < 10; i++)
        {
            scene.Moving.Rect.AnchoredPosition += new Vector2(3, 0);
            host.Step();
        }

        // One frame from Build and ten from the loop make 11, while the copy still dates from
        // Build.
        Assert.Equal(11, host.FramesDrawn);
        Assert.Equal(1, scene.Layer.Renders);

        // On screen: the copy in the panel's place (whole pixels around what it draws), none of its draws.
        var frame = host.Renderer.LastFrame;
        // The panel's own Image has the same source object, so a single match also shows that it
        // was not drawn to the screen as well.
        var copy = Assert.Single(frame, c => c.Source == scene.Layer.SceneObject);
        var target = Assert.IsType<RenderTarget>(copy.Texture);
        Assert.True(target.Premultiplied);
        Assert.True(target.Opaque);
        Assert.DoesNotContain(frame, c => c.Text == "Still" || c.Source?.Name == "Icon");
        // The panel measures 400.3 x 200.6, so its edges need not fall on whole pixels. The copy
        // must start on one and match the target's size, or it would be resampled and blurred.
        Assert.Equal(MathF.Floor(copy.Pixels.X), copy.Pixels.X);
        Assert.Equal((target.Width, target.Height), ((int)copy.Pixels.Width, (int)copy.Pixels.Height));

        // In the copy: the panel's own draws moved to the copy's corner, the masked child's clip with them.
        var pass = host.Renderer.TargetPasses[target];
        Assert.Contains(pass, c => c.Text == "Still");
        var backdrop = Assert.Single(pass, c => c.Source == scene.Layer.SceneObject);
        // Near zero and not exactly zero, because the copy's corner is rounded to a whole pixel
        // and the panel's is not.
        Assert.InRange(backdrop.Pixels.X, -0.5f, 0.5f);
        Assert.InRange(backdrop.Pixels.Y, -0.5f, 0.5f);
        var clipped = Assert.Single(pass, c => c.Source?.Name == "Inner");
        var clip = Assert.IsType<Rect>(clipped.Clip);
        // The mask's left edge on screen, less the copy's left edge, gives the clip within the
        // copy. A clip left in screen coordinates would cut in the wrong place.
        Assert.Equal(host.Stage.Layout.WorldToScreen(scene.Masked.Rect.WorldRect.Min).X - copy.Pixels.X, clip.X, 3);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_inside_redraws_the_copy_once_and_an_idle_scene_draws_nothing(string change)
    {
        var (host, scene) = Build();
        host.Step(5);
        // Taken after five quiet steps, so that only frames caused by the change are counted.
        long drawn = host.FramesDrawn;
        switch (change)
        {
            case "colour":
                scene.Layer.GetComponent<Image>()!.Color = Colors.FromHex("#993366");
                break;
            case "text":
                scene.Label.Content = "Changed";
                break;
            case "texture":
                // Changes a pixel inside the texture while the object stays the same, so comparing
                // references would miss it. Icon and Inner both use it, yet one redraw must do.
                scene.Picture.SetPixel(1, 1, Colors.White);
                break;
            case "move":
                scene.Layer.Rect.AnchoredPosition += new Vector2(0, 40);
                break;
            default:
                host.Resize(600, 960);
                break;
        }

        host.Step(10);
        // One render from Build and one for the change; of the ten steps only one may draw a
        // frame.
        Assert.Equal(2, scene.Layer.Renders);
        Assert.Equal(drawn + 1, host.FramesDrawn);
    }

    [Fact]
    public void Turning_the_layer_off_frees_the_copy_and_draws_the_panel_directly()
    {
        var (host, scene) = Build();
        // Fetched before the layer is turned off, since afterwards no draw leads to the target.
        var target = (RenderTarget)host.Renderer.LastFrame.Single(c => c.Source == scene.Layer.SceneObject).Texture!;
        scene.Layer.Enabled = false;
        host.Step();
        Assert.True(target.IsDisposed);
        Assert.Contains(host.Renderer.LastFrame, c => c.Text == "Still");

        scene.Layer.Enabled = true;
        host.Step();
        // The old copy was disposed, so turning the layer on again needs a second render even
        // though the panel is unchanged.
        Assert.Equal(2, scene.Layer.Renders);
        Assert.DoesNotContain(host.Renderer.LastFrame, c => c.Text == "Still");
    }

    [Fact]
    public void Without_caching_the_stage_replays_every_draw()
    {
        var (host, scene) = Build(cache: false);
        Assert.Contains(host.Renderer.LastFrame, c => c.Text == "Still");
        Assert.Equal(0, scene.Layer.Renders);
        Assert.Empty(host.Renderer.TargetPasses);
    }

    private static (HeadlessHost Host, Scene Scene) Build(bool cache = true)
    {
        var host = new HeadlessHost(540, 960);
        // Set before the first step, so even the first frame obeys it.
        host.Stage.CacheLayers = cache;
        var moving = host.Root.AddChild("Moving");
        moving.Rect.Place(new Vector2(0.5f, 0.3f), new Vector2(100, 100), Vector2.Zero);
        moving.AddComponent<Image>().Color = Colors.White;

        var panel = host.Root.AddChild("Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.8f), new Vector2(400.3f, 200.6f), Vector2.Zero);
        panel.AddComponent<Image>().Color = Colors.FromHex("#336699");
        var layer = panel.AddComponent<CachedLayer>();
        var label = panel.AddChild("Label");
        label.Rect.Stretch();
        var text = label.AddComponent<Text>();
        text.Content = "Still";

        var picture = new Texture(new Picture(4, 4));
        var icon = panel.AddChild("Icon");
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(30, 0));
        icon.AddComponent<Image>().Texture = picture;

        var masked = panel.AddChild("Masked");
        masked.Rect.Place(new Vector2(1, 0.5f), new Vector2(60, 60), new Vector2(-50, 0));
        masked.AddComponent<Mask>();
        var inner = masked.AddChild("Inner");
        // 120 wide inside a mask of 60, so it sticks out by 30 on each side and really needs the
        // clip.
        inner.Rect.Place(new Vector2(0.5f), new Vector2(120, 20), Vector2.Zero);
        inner.AddComponent<Image>().Texture = picture;
        host.Step();
        return (host, new Scene(layer, moving, text, picture, masked));
    }

    private sealed record Scene(CachedLayer Layer, SceneObject Moving, Text Label, Texture Picture, SceneObject Masked);
}

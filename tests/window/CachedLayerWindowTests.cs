/*
 * Draws the same two panels twice in one real window, first with their CachedLayer switched off
 * and then with it on, and compares the two screenshots pixel by pixel. Panel builds each panel
 * with its layer, and SoftDisc makes the one texture that the discs of both panels share. Both
 * shots come from the same stage, so the layer's Enabled flag is the only thing the test changes
 * between them, and the direct shot has to be captured first.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Window.Tests;

[Collection(WindowCollection.Name)]
public class CachedLayerWindowTests
{
    [Fact]
    public void Panels_shown_from_their_copies_look_as_drawn_directly_soft_edges_included()
    {
        using var host = new RaylibHost(new HostOptions { Title = "cached layer test", Width = 400, Height = 300, Audio = false, ReferenceSize = new Vector2(400, 300) });
        host.Open();
        var stage = host.Stage;
        var backdrop = stage.Root.AddChild("Backdrop");
        backdrop.Rect.Stretch();
        backdrop.AddComponent<Image>().Color = new Color32(40, 160, 90, 255);

        // One panel with an opaque backdrop (its copy is shown unblended), one of loose shapes over
        // the window's backdrop (its copy is blended, premultiplied): soft discs, a half-transparent
        // bar, a text and a clipped child in each.
        var disc = SoftDisc(64);
        var layers = new[]
        {
            Panel(stage.Root, "Solid", new Vector2(0.27f, 0.5f), new Color32(30, 40, 120, 255), disc),
            Panel(stage.Root, "Loose", new Vector2(0.73f, 0.5f), Colors.Clear, disc),
        };

        foreach (var layer in layers)
        {
            // Switched off before the first frame runs, so the first shot shows the panels drawn
            // directly and the count of renders checked below starts with the switch-on.
            layer.Enabled = false;
        }

        host.RunFrames(2);
        var direct = host.Capture();
        foreach (var layer in layers)
        {
            layer.Enabled = true;
        }

        host.RunFrames(2);
        var cached = host.Capture();
        // Two frames and a capture have passed since the layers were enabled, so a count of 1
        // means the copy was made once and then reused. A layer that redrew its panel each frame
        // would match in pixels but fail here.
        Assert.All(layers, l => Assert.Equal(1, l.Renders));

        int worst = 0, differing = 0;
        for (int y = 0; y < direct.Height; y++)
        {
            for (int x = 0; x < direct.Width; x++)
            {
                var a = direct.GetPixel(x, y);
                var b = cached.GetPixel(x, y);
                // The largest difference in one colour channel, alpha left out: (40, 160, 90)
                // against (41, 157, 90) gives 3, which also counts as differing because it is over
                // 2.
                int d = Math.Max(Math.Max(Math.Abs(a.r - b.r), Math.Abs(a.g - b.g)), Math.Abs(a.b - b.b));
                worst = Math.Max(worst, d);
                differing += d > 2 ? 1 : 0;
            }
        }

        // Two limits together: rounding may shift a few pixels slightly, but at most 20 of the
        // 120000 may be off by more than 2, and none by more than 6.
        Assert.True(worst <= 6 && differing <= 20, $"cached differs from direct by up to {worst} in {differing} pixels");
    }

    private static CachedLayer Panel(SceneObject root, string name, Vector2 anchor, Color32 color, Texture disc)
    {
        var panel = root.AddChild(name);
        // With a fractional size the left and right edges cannot both fall on whole pixels, so a
        // copy placed or scaled slightly wrong shows up in the comparison.
        panel.Rect.Place(anchor, new Vector2(170.4f, 200.6f), Vector2.Zero);
        panel.AddComponent<Image>().Color = color;
        var layer = panel.AddComponent<CachedLayer>();
        for (int i = 0; i < 3; i++)
        {
            var dot = panel.AddChild($"Disc{i}");
            // Offsets of -50.25, 0 and 50.25 leave about 6 units between discs 44.3 wide.
            dot.Rect.Place(new Vector2(0.5f, 0.8f), new Vector2(44.3f, 44.3f), new Vector2((i - 1) * 50.25f, 0));
            var image = dot.AddComponent<Image>();
            image.Texture = disc;
            image.Color = new Color32(255, (byte)(90 * i), 60, 255);
        }

        var bar = panel.AddChild("Bar");
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 24), Vector2.Zero);
        bar.AddComponent<Image>().Color = new Color32(255, 255, 255, 128);
        var label = panel.AddChild("Label");
        label.Rect.Place(new Vector2(0.5f, 0.3f), new Vector2(150, 30), Vector2.Zero);
        var text = label.AddComponent<Text>();
        text.Content = "Copy 42";
        text.Color = Colors.White;

        var window = panel.AddChild("Window");
        window.Rect.Place(new Vector2(0.5f, 0.1f), new Vector2(60, 20), Vector2.Zero);
        // The child is 40 high in a window 20 high, so the mask has to cut 10 off its top and
        // bottom, in the copy as well.
        window.AddComponent<Mask>();
        var inner = window.AddChild("Inner");
        inner.Rect.Place(new Vector2(0.5f), new Vector2(40, 40), Vector2.Zero);
        inner.AddComponent<Image>().Texture = disc;
        return layer;
    }

    // White with a soft round edge: alpha falls from 255 to 0 over the last few pixels.
    private static Texture SoftDisc(int size)
    {
        var picture = new Picture(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
                // For size 64, r is 32: alpha is full up to a distance of 28, half at 30 and zero
                // from 32. The clamp matters in the corners, where r - d is negative and would not
                // fit the byte.
                float a = Math.Clamp((r - d) / 4f, 0f, 1f);
                picture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        }

        return new Texture(picture);
    }
}

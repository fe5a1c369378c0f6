/*
 * Checks which quads the stage leaves out, cuts up or replaces because something opaque lies over
 * them or fills the window. Most tests step a headless host and read the renderer's last frame, as
 * names in draw order or as pixel rectangles; the backdrop test drives a Stage directly with a
 * recording renderer, since it needs the clear colour. Later siblings draw over earlier ones, so
 * the order in which quads are added decides which one is the cover. Centred quads sit around
 * pixel 200, and pixel rows count downward while canvas Y counts upward.
 */
using System.Numerics;
using Vostrel.Engine.Audio;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Tests.Screen;

public class HiddenDrawTests
{
    // Canvas and window of the same size, so canvas units are pixels.
    private static HeadlessHost Host() => new(400, 400, referenceSize: new Vector2(400, 400));

    private static Image Quad(SceneObject parent, string name, Vector2 size, Vector2 position, Color32 color)
    {
        var obj = parent.AddChild(name);
        obj.Rect.Place(new Vector2(0.5f, 0.5f), size, position);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Lazy, so it reads LastFrame when the assertion walks it; a quad cut into strips would give
    /// its name once per strip.
    /// </summary>
    private static IEnumerable<string> Drawn(HeadlessHost host) => host.Renderer.LastFrame.Select(c => c.Source!.Name);

    [Fact]
    public void A_quad_hidden_under_a_later_opaque_quad_is_left_out_until_the_cover_moves_or_turns_see_through()
    {
        var host = Host();
        Quad(host.Root, "Under", new Vector2(100, 100), Vector2.Zero, Colors.Black);
        // Cover spans 140 to 260 on both axes and Under 150 to 250, so nothing of Under can show.
        var cover = Quad(host.Root, "Cover", new Vector2(120, 120), Vector2.Zero, Colors.White);
        host.Step();
        Assert.Equal(["Cover"], Drawn(host));
        Assert.Equal(1, host.Stage.HiddenQuadsSkipped);

        // A moved parent moves what it covers.
        cover.Rect.AnchoredPosition = new Vector2(30, 0);
        // Cover now spans 170 to 290 across, which bares Under between 150 and 170.
        host.Step();
        Assert.Equal(["Under", "Cover"], Drawn(host));

        // Cover goes back over Under first, so that its half opacity alone is the reason Under is
        // drawn again.
        cover.Rect.AnchoredPosition = Vector2.Zero;
        cover.Color = Colors.WithAlpha(Colors.White, 0.5f);
        host.Step();
        Assert.Equal(["Under", "Cover"], Drawn(host));

        // A texture hides only while every pixel is opaque; a change of its pixels is seen at once.
        cover.Color = Colors.White;
        var texture = new Texture(4, 4);
        for (int i = 0; i < 16; i++)
        {
            texture.SetPixel(i % 4, i / 4, Colors.White);
        }

        cover.Texture = texture;
        host.Step();
        Assert.Equal(["Cover"], Drawn(host));
        // One clear pixel out of sixteen is enough to bring Under back, without assigning the
        // texture again.
        texture.SetPixel(2, 2, Colors.Clear);
        host.Step();
        Assert.Equal(["Under", "Cover"], Drawn(host));
    }

    [Fact]
    public void Clips_are_respected_when_judging_what_is_hidden()
    {
        var host = Host();
        // A cover clipped smaller than what lies beneath does not hide it.
        Quad(host.Root, "Wide", new Vector2(300, 300), Vector2.Zero, Colors.Black);
        // Small cuts ClippedCover down to pixels 150 to 250, while Wide spans 50 to 350 and still
        // shows all around it.
        var small = host.Root.AddChild("Small");
        small.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        small.AddComponent<Mask>();
        Quad(small, "ClippedCover", new Vector2(300, 300), Vector2.Zero, Colors.White);

        var panel = host.Root.AddChild("Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        panel.AddComponent<Mask>();

        // Under the same clip, a cover that pokes out of the clip still hides.
        Quad(panel, "Under", new Vector2(80, 200), Vector2.Zero, Colors.Black);
        // Both quads reach 50 pixels past Panel's clip above and below. What counts is the visible
        // part, 80 by 100, and Cover fills all of it.
        Quad(panel, "Cover", new Vector2(80, 200), Vector2.Zero, Colors.White);
        host.Step();

        Assert.Equal(["Wide", "ClippedCover", "Cover"], Drawn(host));
        Assert.Equal(new Rect(150, 150, 100, 100), host.Renderer.LastFrame[1].Clip);
    }

    [Fact]
    public void A_plain_frame_around_an_opaque_picture_is_drawn_as_the_strips_around_it()
    {
        var host = Host();
        Quad(host.Root, "Card", new Vector2(100, 100), Vector2.Zero, Colors.White);
        // Picture spans 160 to 240 across. Raised by 5, it covers canvas Y 170 to 240, which is
        // pixel rows 160 to 230, so the card shows 10 pixels above it, 20 below and 10 at either
        // side.
        var picture = Quad(host.Root, "Picture", new Vector2(80, 70), new Vector2(0, 5), Colors.Black);
        host.Step();

        var strips = host.Renderer.LastFrame.Where(c => c.Source!.Name == "Card").Select(c => c.Pixels).ToList();
        Assert.Equal([new Rect(150, 150, 100, 10), new Rect(150, 230, 100, 20), new Rect(150, 160, 10, 70), new Rect(240, 160, 10, 70)], strips);
        // The areas 1000 + 2000 + 700 + 700 make 4400, the card less the picture, so no pixel is
        // drawn twice or missed.
        Assert.Equal((100 * 100) - (80 * 70), strips.Sum(r => r.Width * r.Height));

        // A see-through picture leaves the frame whole.
        picture.Color = Colors.WithAlpha(Colors.Black, 0.5f);
        host.Step();
        Assert.Equal(new Rect(150, 150, 100, 100), host.Renderer.LastFrame[0].Pixels);
    }

    [Fact]
    public void A_backdrop_filling_the_window_becomes_the_clear_colour()
    {
        var renderer = new ClearRecorder();
        var stage = new Stage(new ScreenLayout(new Vector2(400, 400), new Vector2(400, 400)), renderer, new NullAudio());
        var backdrop = stage.Root.AddChild("Backdrop");
        backdrop.Rect.Stretch();
        backdrop.AddComponent<Image>().Color = new Color32(10, 20, 30, 255);
        Quad(stage.Root, "Card", new Vector2(50, 50), Vector2.Zero, Colors.White);

        stage.Draw();
        Assert.Equal(new Color32(10, 20, 30, 255), renderer.Clear);
        Assert.Equal(["Card"], renderer.Quads);

        // A hair short of the window (the canvas's rounding) it still fills every pixel.
        backdrop.Rect.Stretch(0.0001f, 0.0002f, 0.0003f, 0.0001f);
        // Forced, because a skipped frame would leave the recorder's earlier values in place and
        // the assertions would pass without testing anything.
        stage.Draw(force: true);
        Assert.Equal(new Color32(10, 20, 30, 255), renderer.Clear);
        Assert.Equal(["Card"], renderer.Quads);

        // A resized window that the backdrop no longer fills is cleared as before.
        backdrop.Rect.Stretch(0, 0, 100, 0);
        // A margin of 100 units leaves part of the window bare, so the backdrop has to be drawn as
        // a quad again, before the card.
        stage.Draw();
        Assert.Equal(stage.ClearColor, renderer.Clear);
        Assert.Equal(["Backdrop", "Card"], renderer.Quads);
    }

    /// <summary>
    /// Keeps the clear colour and the quad names of the latest frame. BeginFrame empties the list,
    /// so the names never pile up over several draws; the calls the test does not look at do
    /// nothing.
    /// </summary>
    private sealed class ClearRecorder : IRenderer
    {
        public Color32 Clear { get; private set; }

        public List<string> Quads { get; } = [];

        public void BeginFrame(int width, int height, Color32 clear)
        {
            Clear = clear;
            Quads.Clear();
        }

        public void EndFrame()
        {
        }

        public void BeginTarget(RenderTarget target, Color32 clear)
        {
        }

        public void EndTarget()
        {
        }

        public void DrawQuad(in QuadDraw quad) => Quads.Add(quad.Source!.Name);

        public void DrawText(in TextDraw text)
        {
        }

        public void SetClip(Rect? pixels)
        {
        }

        public Picture ReadPixels(RenderTarget target) => new(1, 1);

        public Picture ReadScreen() => new(1, 1);

        public void Release(TextureBase texture)
        {
        }
    }
}

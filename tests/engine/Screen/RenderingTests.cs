/*
 * Checks the drawing side of the engine: material properties, texture uploads and lifetimes, draw
 * order with clips and opacity, fonts and text fitting, and sound through a device that plays
 * nothing. The tests that draw step a headless host and read what its renderer recorded, while
 * materials, fonts and audio are called directly. Textures reach the renderer at a draw rather
 * than when they are created, so upload and lifetime counts are read after a step. Font tests load
 * a real font file, which FontPath finds above the test folder.
 */
using System.Numerics;
using Vostrel.Engine.Audio;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Tests.Screen;

public class RenderingTests
{
    /// <summary>
    /// Climbs from the folder the tests run in until some parent holds the font under
    /// src/game/assets/fonts, so it works at whatever depth the build puts its output. Moving the
    /// font breaks the tests that call this, with the exception below.
    /// </summary>
    private static string FontPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "game", "assets", "fonts", "DejaVuSans.ttf");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("DejaVuSans.ttf not found above the test folder.");
    }

    [Fact]
    public void Materials_keep_their_properties_and_copies_are_independent()
    {
        var shader = new Shader("board", "#version 330\nvoid main() {}");
        var original = new Material(shader);
        var pattern = new Texture(2, 2, FilterMode.Point);
        original.SetTexture("_Pattern", pattern);
        original.SetFloat("_sizeX", 0.25f);
        original.SetInt("_cellInRow", 10);
        original.SetTextureScale("_Stitch", new Vector2(40, 30));
        original.SetColor("_Tint", new Color32(255, 0, 0, 255));

        // The copy takes over the values but shares the texture and shader objects, as the Same
        // checks show. Later writes to the copy must not reach the original.
        var copy = new Material(original);
        copy.SetFloat("_sizeX", 0.5f);
        copy.SetFloat("_Transparent", 1f);

        Assert.Equal(0.25f, original.GetFloat("_sizeX"));
        Assert.False(original.HasProperty("_Transparent"));
        Assert.Equal(0.5f, copy.GetFloat("_sizeX"));
        Assert.Equal(10, copy.GetInt("_cellInRow"));
        Assert.Same(pattern, copy.GetTexture("_Pattern"));
        Assert.Equal(new Vector2(40, 30), copy.GetTextureScale("_Stitch"));
        // A texture whose scale was never set reports a scale of one.
        Assert.Equal(Vector2.One, copy.GetTextureScale("_Pattern"));
        Assert.Equal(new Vector4(1, 0, 0, 1), original.GetColor("_Tint"));
        // Names come in the order they were first set. A texture scale counts as a property of its
        // own, and setting _sizeX again does not move it.
        Assert.Equal(["_Pattern", "_sizeX", "_cellInRow", "_Stitch", "_Tint", "_Transparent"], copy.PropertyNames);
        Assert.Same(shader, copy.Shader);
    }

    [Fact]
    public void Many_pixel_writes_in_a_frame_make_one_upload()
    {
        var host = new HeadlessHost();
        var texture = new Texture(4, 4, FilterMode.Point);
        var board = host.Root.AddChild("Board");
        board.AddComponent<Image>().Texture = texture;
        host.Step();
        Assert.Equal(1, texture.UploadCount);

        for (int i = 0; i < 16; i++)
        {
            texture.SetPixel(i % 4, i / 4, Colors.White);
        }

        // The first step sends all sixteen writes in one upload and the second finds nothing new,
        // so the total goes from 1 to 2.
        host.Step();
        host.Step();
        Assert.Equal(2, texture.UploadCount);
        Assert.Equal(Colors.White, texture.GetPixel(3, 3));
    }

    [Fact]
    public void A_texture_holds_a_gpu_copy_from_its_first_draw_until_it_is_disposed()
    {
        var host = new HeadlessHost();
        var image = host.Root.AddChild("Picture").AddComponent<Image>();
        var first = new Texture(2, 2);
        image.Texture = first;
        var target = new RenderTarget(8, 8);
        Assert.Equal(0, host.Renderer.LiveTextures);

        host.Step();
        // The step makes the copy for the picture, and rendering to the target adds a second one
        // for the target itself.
        host.Stage.RenderToTarget(image.SceneObject, target);
        Assert.Equal(2, host.Renderer.LiveTextures);

        // Whoever replaces a texture disposes the old one; the GPU copy goes with it.
        image.Texture = new Texture(2, 2);
        first.Dispose();
        target.Dispose();
        // The replacement is first drawn here, so the one live copy left is its own.
        host.Step();
        Assert.Equal(1, host.Renderer.LiveTextures);
    }

    [Fact]
    public void Draws_go_in_tree_order_with_opacity_and_masks_applied()
    {
        var host = new HeadlessHost(540, 960);
        var panel = host.Root.AddChild("Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
        panel.AddComponent<Image>();
        panel.AddComponent<Mask>();
        // The group's opacity applies to the panel and its children: the child's alpha of 255
        // becomes 127.5, rounded to 128.
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var child = panel.AddChild("Child");
        child.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        child.AddComponent<Image>().Color = new Color32(0, 0, 255, 255);
        var hiddenByMask = panel.AddChild("Far");
        // Placed 1000 units to the right, Far lies wholly outside the panel's mask and is not
        // drawn at all.
        hiddenByMask.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(50, 50), new Vector2(1000, 0));
        hiddenByMask.AddComponent<Image>();
        host.Step();

        var calls = host.Renderer.LastFrame;
        Assert.Equal([panel, child], calls.Select(c => c.Source));
        Assert.Equal(128, calls[1].Color.a);
        // At half scale the child is 50 pixels wide around the window's centre at 270, 480. The
        // clip is the panel's 200 pixel square.
        Assert.Equal(new Rect(245, 455, 50, 50), calls[1].Pixels);
        Assert.Equal(new Rect(170, 380, 200, 200), calls[1].Clip);

        host.Stage.RenderToTarget(panel, new RenderTarget(64, 64));
        var pass = Assert.Single(host.Renderer.TargetPasses).Value;
        // Rendered on its own, the panel is scaled to fill the whole target, whatever its place in
        // the window.
        Assert.Equal(new Rect(0, 0, 64, 64), pass[0].Pixels);
    }

    /// <summary>
    /// U+E000 is the first private use character, which has no standard glyph, so it stands for one
    /// the font lacks.
    /// </summary>
    [Theory]
    [InlineData('A', true)]
    [InlineData('\u0134', true)]
    [InlineData('\u20AC', true)]
    [InlineData('\uE000', false)]
    public void A_font_tells_which_characters_it_draws_itself(char character, bool drawn) =>
        Assert.Equal(drawn, Font.Load(FontPath()).HasGlyph(character));

    [Fact]
    public void Text_wraps_at_words_and_shrinks_to_fit()
    {
        var host = new HeadlessHost();
        var font = Font.Load(FontPath());
        var label = host.Root.AddChild("Label");
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 200), Vector2.Zero);
        var text = label.AddComponent<Text>();
        text.Font = font;
        text.FontSize = 40;
        text.Content = "Stitch every cell of the picture";

        Assert.True(text.Lines.Count > 1);
        // Half a unit of slack allows for rounding in the measured widths.
        Assert.All(text.Lines, l => Assert.True(font.Measure(l, 40) <= 300.5f, l));
        // Wrapping drops nothing but the space at each break, so joining the lines with spaces
        // restores the content.
        Assert.Equal(text.Content, string.Join(' ', text.Lines));
        Assert.True(font.Measure("WWW", 40) > font.Measure("iii", 40));

        // With wrapping off, the text has to fit 300 units on one line, which AutoShrink can do
        // only by going below size 40.
        text.Wrap = false;
        text.AutoShrink = true;
        Assert.True(text.ResolvedFontSize < 40);
        Assert.True(font.Measure(text.Content, text.ResolvedFontSize) <= 300.5f);
        host.Step();
        Assert.Equal(text.Content, Assert.Single(host.Renderer.LastFrame, c => c.Kind == "text").Text);
    }

    [Fact]
    public void Sounds_without_a_device_or_a_registration_never_fail()
    {
        var audio = new NullAudio();
        var player = new AudioPlayer(audio);
        player.Register("tap", "/nowhere/tap.wav");

        Assert.False(player.Play("unknown"));
        // The file does not exist, yet the call succeeds: being registered is enough, as the null
        // device records the sound without needing its file.
        Assert.True(player.Play("tap"));
        player.SoundMuted = true;
        Assert.False(player.Play("tap"));
        // The unknown and the muted sound never reached the device, which leaves one entry.
        Assert.Equal(["tap"], audio.PlayedSounds);

        player.Register("theme", "/nowhere/theme.ogg");
        Assert.True(player.PlayMusic("theme"));
        player.MusicMuted = true;
        // Muting does not forget the track, so CurrentMusic still names it.
        Assert.Equal("theme", player.CurrentMusic);
        player.StopMusic();
        Assert.Null(audio.PlayingMusic);
        // A folder that is not there registers nothing and returns zero instead of throwing.
        Assert.Equal(0, player.RegisterFolder("/nowhere"));
    }
}

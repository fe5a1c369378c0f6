using Vostrel.Engine.Pictures;
using Vostrel.Engine.Platform;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Sharing;

namespace Vostrel.Stitch.Tests.Screen;

/// <summary>What every control and text of the stitching screen and its completion window looks like, at small and wide windows.</summary>
public sealed class ScreenControlsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-controls-").FullName;

    // The catalogue's largest palette at three windows, and a photo's palette of 60 colours (the
    // swatches at their smallest) at the smallest.
    public static TheoryData<int, int, int> Windows => new() { { 600, 960, 28 }, { 800, 1000, 28 }, { 1920, 1080, 28 }, { 600, 960, 60 } };

    public void Dispose() => Directory.Delete(_folder, true);

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_control_has_an_icon_and_a_hit_area_of_at_least_32_pixels(int width, int height, int colors)
    {
        var problems = new List<string>();
        foreach (var (name, root, f) in Screens(width, height, colors))
        {
            var pictures = f.Art.Icons.Values.Cast<TextureBase>().Concat(f.View.NumberPictures).ToHashSet();
            problems.AddRange(ControlProblems(name, root, pictures, f.Host.Stage.Layout.PixelsPerUnit));
        }

        Assert.Empty(problems);
    }

    /// <summary>The shown buttons under <paramref name="root"/> without one of <paramref name="icons"/> or smaller than 32 window pixels.</summary>
    internal static IEnumerable<string> ControlProblems(string name, SceneObject root, IReadOnlySet<TextureBase> icons, float pixelsPerUnit)
    {
        foreach (var button in root.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled))
        {
            var size = button.SceneObject.Rect.WorldRect.Size * pixelsPerUnit;
            if (size.X < 32 || size.Y < 32)
            {
                yield return $"{name}: {button.SceneObject.Name} is {size.X:0} x {size.Y:0} px";
            }

            if (!button.SceneObject.GetComponentsInChildren<Image>().Any(i => i.IsActiveAndEnabled && i.Texture is { } t && icons.Contains(t)))
            {
                yield return $"{name}: {button.SceneObject.Name} has no icon";
            }
        }
    }

    // Every text drawn is at least 12 window pixels tall and fits its box.
    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_text_is_legible_at_the_window_size(int width, int height, int colors)
    {
        var problems = new List<string>();
        foreach (var (name, root, f) in Screens(width, height, colors))
        {
            var ppu = f.Host.Stage.Layout.PixelsPerUnit;
            foreach (var text in root.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled && t.Content.Trim().Length > 0))
            {
                var pixels = text.ResolvedFontSize * ppu;
                var fits = text.PreferredSize.X <= text.Rect.Size.X + 0.5f && text.PreferredSize.Y <= text.Rect.Size.Y + 0.5f;
                if (pixels < 12 || !fits)
                {
                    problems.Add($"{name}: \"{text.Content}\" at {pixels:0.0} px, {text.PreferredSize} in {text.Rect.Size}");
                }
            }
        }

        Assert.Empty(problems);
    }

    [Fact]
    public void An_icon_button_tells_its_name_under_the_pointer()
    {
        var f = new ScreenFixture(ScreenFixture.Halves(8, 8));
        var tip = f.Screen.Root.FindDeep("Tip")!;
        var hint = tip.FindChild("Hint")!;
        Assert.False(hint.ActiveSelf);
        f.Host.Input.MoveMouse(f.Host.CenterOf(tip));
        f.Host.Step(2);
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal("Tip", hint.GetComponentInChildren<Text>()!.Content);
        f.Host.Input.MoveMouse(f.Host.CenterOf(f.Zoom.Viewport!));
        f.Host.Step(2);
        Assert.False(hint.ActiveSelf);
    }

    /// <summary>A pattern of <paramref name="colors"/> columns, one colour each, four cells high.</summary>
    internal static PatternData Stripes(int colors, int height = 4)
    {
        var palette = Enumerable.Range(0, colors).Select(i => new Color32((byte)(40 + (i * 197 % 200)), (byte)(30 + (i * 83 % 210)), (byte)(60 + (i * 131 % 190)), 255)).ToArray();
        var pixels = Enumerable.Range(0, colors * height).Select(i => i % colors).ToArray();
        return new PatternData(pixels, palette, colors, height);
    }

    // The stitching screen with a large palette and a mistake on the board (so the counter shows),
    // then the completion window with its share buttons over it while its replay plays.
    private IEnumerable<(string Name, SceneObject Root, ScreenFixture Fixture)> Screens(int width, int height, int colors)
    {
        // Four-digit counts on every swatch.
        var f = new ScreenFixture(Stripes(colors, 1500), width, height);
        f.Controller.SetCurrentColor(1);
        f.Controller.DrawPixel(new System.Numerics.Vector2(0.5f, 0.5f));
        f.Host.Step(3);
        Assert.True(f.View.MistakesCounter!.ActiveInHierarchy);
        yield return ("stitching screen", f.Screen.Root, f);

        // Every caption a hover shows, all at once.
        foreach (var hint in f.Screen.Root.GetComponentsInChildren<HoverHint>())
        {
            hint.Hint!.SetActive(true);
        }

        f.Host.Step();
        yield return ("stitching screen captions", f.Screen.Root, f);

        var share = new ShareServices { Gallery = new Gallery(Path.Combine(_folder, "Pictures")), CapturesFolder = Path.Combine(_folder, "captures"), Clipboard = new MemoryClipboard() };
        var window = StitchScreen.BuildCompletionWindow(f.Host.Root, new OfflineAccount(), null, f.Art, share);
        window.ShowWindow(f.Meta, f.Pattern, null);
        f.Host.Step(2);
        Assert.True(window.Replay!.IsPlaying);

        // Without a hashtag in the configuration there is none to copy.
        Assert.False(window.HashtagLabel!.SceneObject.ActiveSelf);
        yield return ("completion window", window.SceneObject, f);
    }
}

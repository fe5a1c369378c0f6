using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Theme;

/// <summary>Every window's texts read on what lies under them, in each style.</summary>
public sealed class StyleLegibilityTests
{
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var window in WindowStyleTests.Windows.Keys)
        {
            foreach (var style in ThemeStyle.All)
            {
                cases.Add(window, style.Name);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_reaches_its_contrast_on_the_surface_under_it(string window, string style)
    {
        var host = new HeadlessHost(1080, 1920, referenceSize: new System.Numerics.Vector2(1080, 1920));
        Stitch.UI.Theme.On(host.Stage).Use(ThemeStyle.Find(style));
        var root = WindowStyleTests.Windows[window]();
        root.SetParent(host.Root);
        host.Step(2);

        Assert.Empty(Problems(root));
    }

    [Theory]
    [InlineData(ThemeStyle.DefaultName)]
    [InlineData(ThemeStyle.DarkName)]
    public void The_house_adverts_wear_the_style_and_their_texts_read(string style)
    {
        var host = new HeadlessHost(1080, 1920);
        var theme = ThemeStyle.Find(style);
        Stitch.UI.Theme.On(host.Stage).Use(theme);
        var layer = host.Root.AddChild("Ads");
        layer.Rect.Stretch();
        var ads = new Stitch.Engagement.HouseAdsService(layer, host.Stage.Tasks, () => [new Stitch.Engagement.HouseAdCreative { Title = "Old Masters", Text = "On sale", Offer = "350 coins" }]);
        ads.Init(false);
        ads.ShowRewardedAd(null, null);
        ads.ShowBanner(Stitch.Engagement.AdsPositions.Bottom);
        host.Step(2);

        Assert.Equal(theme[ColorRole.Surface], ads.Video!.FindChild("Panel")!.GetComponent<Image>()!.Color);
        Assert.Empty(Problems(layer));
    }

    [Theory]
    [InlineData(ThemeStyle.DefaultName)]
    [InlineData(ThemeStyle.DarkName)]
    public void The_stitching_screen_and_its_completion_window_read_in_the_style(string style)
    {
        var f = new Screen.ScreenFixture(Screen.ScreenFixture.Halves(8, 8));
        Stitch.UI.Theme.On(f.Host.Stage).Use(ThemeStyle.Find(style));
        f.Screen.Congratulations!.ShowWindow(f.Meta, f.Pattern, null);
        f.Host.Step(2);

        Assert.Empty(Problems(f.Screen.Root).Concat(Problems(f.Screen.Congratulations.SceneObject)));
    }

    /// <summary>
    /// The shown texts that do not reach the ratio for their size on the nearest opaque shape
    /// behind them (texts over pictures are left out: a picture has no one colour).
    /// </summary>
    internal static List<string> Problems(SceneObject root)
    {
        var problems = new List<string>();
        foreach (var text in root.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled && t.Content.Trim().Length > 0))
        {
            if (Behind(text.SceneObject) is not { } under)
            {
                continue;
            }

            var ink = Colors.Multiply(text.Color, text.Tint);
            var needed = IsLarge(text) ? Contrast.Large : Contrast.Text;
            var ratio = Contrast.Ratio(ink, under);
            if (ratio < needed)
            {
                problems.Add($"{text.SceneObject.Name} \"{text.Content}\": {ratio:0.0} < {needed}");
            }
        }

        return problems;
    }

    // Titles, the bold labels of buttons and fields at label size or more, and symbols without a
    // letter or digit (read as icons) count as large type.
    private static bool IsLarge(Text text) =>
        text.ResolvedFontSize >= TypeSize.Heading
        || !text.Content.Any(char.IsLetterOrDigit)
        || (text.ResolvedFontSize >= TypeSize.Label && (text.SceneObject.GetComponentInParent<Button>() is not null || text.SceneObject.GetComponentInParent<InputField>() is not null));

    // The colour of the shape drawn under the object's centre: an earlier sibling covering it (a
    // badge under its number), else the parent's own, level by level up.
    private static Color32? Behind(SceneObject obj)
    {
        var centre = obj.Rect.WorldRect.Center;
        for (var node = obj; node.Parent is { } parent; node = parent)
        {
            var siblings = parent.Children;
            var under = siblings.Take(siblings.ToList().IndexOf(node)).Reverse()
                .Select(s => s.GetComponent<Image>())
                .FirstOrDefault(i => i is { IsActiveAndEnabled: true } && i.SceneObject.Rect.WorldRect.Contains(centre));
            foreach (var image in new[] { under, parent.GetComponent<Image>() })
            {
                if (image is not { IsActiveAndEnabled: true })
                {
                    continue;
                }

                if (image.Texture is { } texture && !ReferenceEquals(texture, ThemeArt.Disc))
                {
                    return null;
                }

                var drawn = Colors.Multiply(image.Color, image.Tint);
                if (drawn.a >= 200)
                {
                    return drawn;
                }
            }
        }

        return null;
    }
}

/*
 * Checks the palettes and the way a theme paints. Contrast is tested on role pairs for each style,
 * and style names are resolved with a fallback to the default. The painting tests switch a stage
 * from the default to the dark style and then read element colours, covering hidden, unplaced and
 * destroyed elements. The last test covers the choice of black or white ink.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Theme;

public sealed class ThemeTests
{
    /// <summary>
    /// Each row holds a style, an ink role, a ground role and the least ratio. Running text must
    /// reach Contrast.Text; the primary colour and button labels are held to Contrast.Large.
    /// </summary>
    public static TheoryData<string, ColorRole, ColorRole, double> ReadablePairs()
    {
        var data = new TheoryData<string, ColorRole, ColorRole, double>();
        foreach (var style in ThemeStyle.All)
        {
            data.Add(style.Name, ColorRole.Text, ColorRole.Background, Contrast.Text);
            data.Add(style.Name, ColorRole.Text, ColorRole.Surface, Contrast.Text);
            data.Add(style.Name, ColorRole.Text, ColorRole.SurfaceSunken, Contrast.Text);
            data.Add(style.Name, ColorRole.MutedText, ColorRole.Surface, Contrast.Text);
            data.Add(style.Name, ColorRole.Primary, ColorRole.Surface, Contrast.Large);
            data.Add(style.Name, ColorRole.OnPrimary, ColorRole.Neutral, Contrast.Large);
            // Button kinds may share the same label and fill; Distinct keeps such a pair from
            // being added twice for one style.
            foreach (var (label, fill) in Enum.GetValues<ButtonKind>().Select(k => (ButtonLook.Of(k).Label, ButtonLook.Of(k).Fill)).Distinct())
            {
                data.Add(style.Name, label, fill, Contrast.Large);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ReadablePairs))]
    public void Every_style_keeps_its_texts_and_button_labels_readable(string style, ColorRole ink, ColorRole ground, double least)
    {
        var s = ThemeStyle.Find(style);
        Assert.True(Contrast.Ratio(s[ink], s[ground]) >= least, $"{style}: {ink} on {ground} is {Contrast.Ratio(s[ink], s[ground]):0.00}:1");
    }

    /// <summary>
    /// Null, empty and unknown names must give a usable style and not throw, since Find is also
    /// given names that match nothing.
    /// </summary>
    [Theory]
    [InlineData(null, ThemeStyle.DefaultName)]
    [InlineData("", ThemeStyle.DefaultName)]
    [InlineData("neon", ThemeStyle.DefaultName)]
    [InlineData(ThemeStyle.DarkName, ThemeStyle.DarkName)]
    public void A_style_is_found_by_name_and_an_unknown_name_reads_as_the_default(string? name, string expected) =>
        Assert.Equal(expected, ThemeStyle.Find(name).Name);

    [Fact]
    public void Changing_the_style_repaints_shown_hidden_and_later_placed_elements()
    {
        var host = new HeadlessHost();
        var theme = Stitch.UI.Theme.On(host.Stage);
        var shown = Widgets.Label(host.Root, "Shown", "a", TypeSize.Body);
        var hiddenPanel = Widgets.Panel(host.Root, "Hidden", ColorRole.Surface);
        hiddenPanel.SetActive(false);
        // A window is built before it is placed under the stage.
        var detached = new Engine.Scene.SceneObject("Window");
        var button = Widgets.Button(detached, "Ok", "OK", ButtonKind.Primary);
        host.Step();
        Assert.Equal(ThemeStyle.Default[ColorRole.Text], shown.Color);

        // The switch comes while the panel is inactive and the window has no stage, so both have
        // to catch up when shown or placed. Moving it below the next two lines would test only
        // visible elements.
        theme.Use(ThemeStyle.Dark);
        detached.SetParent(host.Root);
        hiddenPanel.SetActive(true);
        host.Step();

        Assert.Equal(ThemeStyle.Dark[ColorRole.Text], shown.Color);
        Assert.Equal(ThemeStyle.Dark[ColorRole.Surface], hiddenPanel.GetComponent<Image>()!.Color);
        Assert.Equal(ThemeStyle.Dark[ColorRole.Primary], button.GetComponent<Image>()!.Color);
        Assert.Equal(ThemeStyle.Dark[ColorRole.OnPrimary], button.SceneObject.GetComponentInChildren<Text>()!.Color);
        // The stage's clear colour follows the style too, so areas that no element covers match
        // the background.
        Assert.Equal(ThemeStyle.Dark[ColorRole.Background], host.Stage.ClearColor);
    }

    [Fact]
    public void A_destroyed_element_is_no_longer_painted()
    {
        var host = new HeadlessHost();
        var theme = Stitch.UI.Theme.On(host.Stage);
        var gone = Widgets.Label(host.Root, "Gone", "a", TypeSize.Body);
        host.Step();
        gone.SceneObject.Destroy();
        // The step lets the destruction take effect before the style changes. The label object can
        // still be read afterwards, and its unchanged default colour shows that the theme let go
        // of it.
        host.Step();

        theme.Use(ThemeStyle.Dark);

        Assert.Equal(ThemeStyle.Default[ColorRole.Text], gone.Color);
    }

    /// <summary>
    /// The last row is the closest call: by the WCAG formula #C2415B reaches about 5.0:1 with white
    /// and 4.2:1 with black, so white wins.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", "#000000")]
    [InlineData("#F2EDF5", "#000000")]
    [InlineData("#1D1A22", "#FFFFFF")]
    [InlineData("#C2415B", "#FFFFFF")]
    public void Ink_on_a_colour_is_black_or_white_by_contrast(string ground, string ink) =>
        Assert.Equal(Engine.Rendering.Colors.FromHex(ink), Contrast.InkOn(Engine.Rendering.Colors.FromHex(ground)));
}

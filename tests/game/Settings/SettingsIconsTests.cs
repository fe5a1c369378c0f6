/*
 * Builds the settings window and the support window in a headless host and checks that their
 * controls show the right icon textures. The settings test runs at two window sizes, since control
 * sizes in pixels depend on the layout scale; both tests step the host before they inspect the
 * built scene.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Tests.Screen;

namespace Vostrel.Stitch.Tests.Settings;

/// <summary>The window's sound switches read the audio manager's static switches; its tests run alone.</summary>
[Collection(StaticSwitchesCollection.Name)]
public sealed class SettingsIconsTests
{
    [Theory]
    [InlineData(600, 960)]
    [InlineData(1920, 1080)]
    public void Every_control_carries_its_icon_and_a_hit_area_of_at_least_32_pixels(int width, int height)
    {
        var host = new HeadlessHost(width, height);
        var art = ScreenArt.Load();
        // The callbacks are stubs, as only the layout is under test. SetStyle calls its completion
        // callback at once, so nothing waits for a style change.
        var services = new SettingsServices
        {
            Modes = new BoardModes(),
            EasyMode = () => false,
            SetEasyMode = _ => { },
            Icons = art.Icon,
            SetStyle = (_, shown) => shown?.Invoke(),
        };
        var window = SettingsLayout.BuildWindow(services);
        window.SetParent(host.Root);
        host.Step(2);

        (string Button, string Icon)[] expected =
        [
            ("Sound", "sound"), ("Music", "music"), ("Hold", "hold"), ("Restricted", "restricted"), ("Easy", "easy"),
            ("Help", "help"), ("FanPage", "fanpage"), ("Support", "support"), ("Invite", "invite"),
            ("StyleDefault", "sun"), ("StyleDark", "moon"), ("Close", "close"),
        ];
        foreach (var (button, icon) in expected)
        {
            var image = window.FindDeep(button)!.FindChild("Icon")?.GetComponent<Image>();
            Assert.True(image is { IsActiveAndEnabled: true }, $"{button} has no icon");
            // Compares by reference: the button must show the very texture that the art set
            // returns for that icon name.
            Assert.Same(art.Icon(icon), image!.Texture);
        }

        var icons = art.Icons.Values.Cast<TextureBase>().ToHashSet();
        // PixelsPerUnit is passed so that sizes in canvas units can be judged in window pixels.
        var problems = ScreenControlsTests.ControlProblems("settings", window, icons, host.Stage.Layout.PixelsPerUnit);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_support_window_opened_from_the_settings_closes_with_the_same_drawn_cross()
    {
        var host = new HeadlessHost(600, 960);
        var icons = new UI.IconSet(Path.Combine(AppContext.BaseDirectory, "assets"));
        var window = UI.SupportLayout.BuildWindow(null, icons.Find);
        window.SetParent(host.Root);
        host.Step(2);

        var close = window.FindDeep("Close")!;
        Assert.Same(icons.Icon("close"), close.FindChild("Icon")!.GetComponent<Image>()!.Texture);
        // The cross must come from the icon texture, so no visible text may contain the character.
        Assert.DoesNotContain("×", host.VisibleTexts());
    }
}

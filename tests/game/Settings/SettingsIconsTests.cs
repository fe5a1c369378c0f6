using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Screen;

namespace Vostrel.Stitch.Tests.Settings;

/// <summary>The window's sound switches read the audio manager's static switches; its tests run alone.</summary>
[Collection(StaticSwitchesCollection.Name)]
public sealed class SettingsIconsTests
{
    [Fact]
    public void The_switches_and_the_player_options_carry_their_icons()
    {
        var host = new HeadlessHost(1080, 1920, referenceSize: new Vector2(1080, 1920));
        var art = ScreenArt.Load();
        var window = SettingsLayout.BuildWindow(new SettingsServices { Modes = new BoardModes(), EasyMode = () => false, SetEasyMode = _ => { }, Icons = art.Icon });
        window.SetParent(host.Root);
        host.Step(2);

        foreach (var (button, icon) in new[] { ("Sound", "sound"), ("Music", "music"), ("Hold", "hold"), ("Restricted", "restricted"), ("Easy", "easy") })
        {
            var image = window.FindDeep(button)!.FindChild("Icon")?.GetComponent<Image>();
            Assert.True(image is { IsActiveAndEnabled: true }, $"{button} has no icon");
            Assert.Same(art.Icon(icon), image!.Texture);
        }
    }
}

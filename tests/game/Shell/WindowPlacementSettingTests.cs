/*
 * Checks that a window placement written to the settings comes back after a restart and shapes the
 * next window's options, and that an unusable size reads as no placement at all. Both tests go
 * through real settings files in a temporary folder.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Tests.Shell;

public sealed class WindowPlacementSettingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("placement").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void The_window_placement_survives_a_restart_and_opens_the_next_window_there()
    {
        var first = new SettingsStore(_folder);
        Assert.Null(WindowPlacementSetting.Read(first));
        var defaults = WindowPlacementSetting.Apply(new HostOptions { Width = 600, Height = 960 }, null);
        Assert.Equal((600, 960, null), (defaults.Width, defaults.Height, defaults.Position));

        WindowPlacementSetting.Write(first, new WindowPlacement(120, 80, 1280, 1000));
        first.Save();

        // A new store on the same folder has only what Save put on disk; reading through first
        // would prove nothing about a restart.
        var placement = WindowPlacementSetting.Read(new SettingsStore(_folder));
        Assert.Equal(new WindowPlacement(120, 80, 1280, 1000), placement);
        var options = WindowPlacementSetting.Apply(new HostOptions { Width = 600, Height = 960 }, placement);
        Assert.Equal((1280, 1000, new System.Numerics.Vector2(120, 80)), (options.Width, options.Height, options.Position));
    }

    [Fact]
    public void A_stored_size_too_small_to_use_is_ignored()
    {
        var settings = new SettingsStore(_folder);
        // The height of 960 is one the other test's window uses, so the width of zero is what
        // makes Read return null.
        WindowPlacementSetting.Write(settings, new WindowPlacement(0, 0, 0, 960));
        Assert.Null(WindowPlacementSetting.Read(settings));
    }
}

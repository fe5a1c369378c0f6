using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Settings;

namespace Vostrel.Stitch.Shell;

/// <summary>The window's size and place between runs, kept in the settings store.</summary>
public static class WindowPlacementSetting
{
    public const string KeyX = "windowX";
    public const string KeyY = "windowY";
    public const string KeyWidth = "windowWidth";
    public const string KeyHeight = "windowHeight";

    /// <summary>The remembered placement, or none when nothing (or nothing usable) was stored.</summary>
    public static WindowPlacement? Read(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(KeyX) || !settings.HasKey(KeyY) || !settings.HasKey(KeyWidth) || !settings.HasKey(KeyHeight))
        {
            return null;
        }

        int width = settings.GetInt(KeyWidth);
        int height = settings.GetInt(KeyHeight);
        return width >= WindowPlacement.MinimumSide && height >= WindowPlacement.MinimumSide
            ? new WindowPlacement(settings.GetInt(KeyX), settings.GetInt(KeyY), width, height)
            : null;
    }

    public static void Write(SettingsStore settings, WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetInt(KeyX, placement.X);
        settings.SetInt(KeyY, placement.Y);
        settings.SetInt(KeyWidth, placement.Width);
        settings.SetInt(KeyHeight, placement.Height);
    }

    /// <summary>The window options with the remembered size and place, when there are any (the host keeps them on the monitor).</summary>
    public static HostOptions Apply(HostOptions options, WindowPlacement? placement)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (placement is { } p)
        {
            options.Width = p.Width;
            options.Height = p.Height;
            options.Position = new Vector2(p.X, p.Y);
        }

        return options;
    }
}

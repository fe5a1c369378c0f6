using System.Numerics;

namespace Vostrel.Engine.Hosting;

/// <summary>Settings of a host; sizes are window pixels unless said otherwise.</summary>
public sealed class HostOptions
{
    public string Title { get; set; } = "Vostrel";

    /// <summary>Initial window size in pixels at a content scale of 1 (multiplied by the screen's DPI scale).</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>The portrait size layouts are made for, in canvas units.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1080, 1920);

    /// <summary>Frames per second aimed at; 0 lifts the cap.</summary>
    public int TargetFrameRate { get; set; } = 30;

    public bool Resizable { get; set; } = true;

    /// <summary>Initial window position, or null to let the window system choose.</summary>
    public Vector2? Position { get; set; }

    /// <summary>Whether to open the sound device.</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Seconds per frame for the headless host.</summary>
    public float FixedDelta { get; set; } = 1f / 30f;
}

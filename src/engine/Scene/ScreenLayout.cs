using System.Numerics;

namespace Vostrel.Engine.Scene;

/// <summary>
/// How canvas units map to window pixels. The canvas is laid out for a portrait reference size; the
/// scale fits the reference into the window (the narrower fit wins), so a tall window shows the
/// reference width and a wide one the reference height, with the other side growing.
/// </summary>
public sealed class ScreenLayout
{
    public ScreenLayout(Vector2 referenceSize, Vector2 screenSize, float dpiScale = 1f)
    {
        ReferenceSize = referenceSize;
        DpiScale = dpiScale;
        Resize(screenSize);
    }

    /// <summary>The size the layouts are made for, in canvas units (1080 x 1920 by default).</summary>
    public Vector2 ReferenceSize { get; }

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The window system's content scale (1 at 96 dpi).</summary>
    public float DpiScale { get; set; }

    /// <summary>Dots per inch of the screen, from the content scale.</summary>
    public float Dpi => 96f * DpiScale;

    /// <summary>Window pixels per canvas unit.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>Canvas size in canvas units: the window size divided by the scale.</summary>
    public Vector2 CanvasSize => ScreenSize / PixelsPerUnit;

    /// <summary>Width over height of the window.</summary>
    public float Aspect => ScreenSize.Y <= 0 ? 1 : ScreenSize.X / ScreenSize.Y;

    public void Resize(Vector2 screenSize)
    {
        ScreenSize = Vector2.Max(screenSize, Vector2.One);
        PixelsPerUnit = MathF.Min(ScreenSize.X / ReferenceSize.X, ScreenSize.Y / ReferenceSize.Y);
        RectTransform.Invalidate();
    }

    /// <summary>Window pixels (origin top-left, y down) to canvas units (origin bottom-left, y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => new(screen.X / PixelsPerUnit, (ScreenSize.Y - screen.Y) / PixelsPerUnit);

    public Vector2 WorldToScreen(Vector2 world) => new(world.X * PixelsPerUnit, ScreenSize.Y - (world.Y * PixelsPerUnit));

    /// <summary>A world rectangle as a window rectangle (X, Y = top-left corner in pixels).</summary>
    public Rect WorldToScreen(Rect world) =>
        new(world.X * PixelsPerUnit, ScreenSize.Y - (world.YMax * PixelsPerUnit), world.Width * PixelsPerUnit, world.Height * PixelsPerUnit);
}

using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.Rendering;

/// <summary>Maps a world rectangle (y up) onto a target of pixels (origin top-left, y down).</summary>
public readonly record struct ViewMapping(Rect World, float TargetWidth, float TargetHeight)
{
    /// <summary>
    /// An empty world gives scale 0, which avoids dividing by zero in ToPixels.
    /// </summary>
    public float ScaleX => World.Width <= 0 ? 0 : TargetWidth / World.Width;

    public float ScaleY => World.Height <= 0 ? 0 : TargetHeight / World.Height;

    /// <summary>
    /// The flip uses the top edge, YMax: with a world top of 10 and scale 10, a rectangle topping
    /// at 8 starts at pixel row 20.
    /// </summary>
    public Rect ToPixels(Rect world) => new(
        (world.X - World.X) * ScaleX,
        (World.YMax - world.YMax) * ScaleY,
        world.Width * ScaleX,
        world.Height * ScaleY);

    public Vector2 ToPixels(Vector2 world) => new((world.X - World.X) * ScaleX, (World.YMax - world.Y) * ScaleY);

    /// <summary>
    /// Inverse of the point mapping; needs both scales to be non-zero.
    /// </summary>
    public Vector2 ToWorld(Vector2 pixels) => new(World.X + (pixels.X / ScaleX), World.YMax - (pixels.Y / ScaleY));
}

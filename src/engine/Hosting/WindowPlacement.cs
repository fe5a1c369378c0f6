namespace Vostrel.Engine.Hosting;

/// <summary>A window's place on the desktop and its size, in desktop pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>The smallest window side the game is laid out for.</summary>
    public const int MinimumSide = 200;

    /// <summary>
    /// The placement moved and shrunk as little as needed to lie wholly on the monitor at
    /// (<paramref name="monitorX"/>, <paramref name="monitorY"/>) of the given size: a window
    /// remembered on a monitor that is gone, or larger than this one, comes back in view.
    /// </summary>
    public WindowPlacement ClampTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return this;
        }

        int width = Math.Clamp(Width, Math.Min(MinimumSide, monitorWidth), monitorWidth);
        int height = Math.Clamp(Height, Math.Min(MinimumSide, monitorHeight), monitorHeight);
        int x = Math.Clamp(X, monitorX, monitorX + monitorWidth - width);
        int y = Math.Clamp(Y, monitorY, monitorY + monitorHeight - height);
        return new WindowPlacement(x, y, width, height);
    }
}

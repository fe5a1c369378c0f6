namespace Vostrel.Stitch.Screen;

/// <summary>What the board's current gesture is doing.</summary>
public enum InputState
{
    None = 0,
    Tap = 1,
    Hold = 2,
    Move = 3,
    MoveZoom = 4,
}

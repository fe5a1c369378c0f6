using System.Numerics;

namespace Vostrel.Engine.Input;

/// <summary>What an input source reports for one frame: the state held now, plus the key presses and characters of the frame.</summary>
public sealed class RawInput
{
    /// <summary>Mouse position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Held state of the left, right and middle buttons.</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Wheel movement of the frame; positive Y scrolls up (away from the user).</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>Touch contacts held now: finger id and position in window pixels.</summary>
    public List<(int Id, Vector2 Position)> Touches { get; } = [];

    public HashSet<Key> KeysHeld { get; } = [];

    /// <summary>Keys pressed during the frame, even if already released again.</summary>
    public HashSet<Key> KeysPressed { get; } = [];

    /// <summary>Characters typed during the frame, in order.</summary>
    public List<char> Characters { get; } = [];

    /// <summary>Full paths of files dropped on the window during the frame, in the order given.</summary>
    public List<string> DroppedFiles { get; } = [];
}

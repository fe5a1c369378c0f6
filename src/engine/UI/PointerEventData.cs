using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>
/// One pointer's state handed to the UI handlers. Screen positions are window pixels (origin top-left);
/// world positions are canvas units (origin bottom-left).
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 WorldPosition { get; internal set; }

    /// <summary>Movement since the last event, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Movement since the last event, in canvas units (y up).</summary>
    public Vector2 WorldDelta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 PressWorldPosition { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The front-most object under the pointer when it went down.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object receiving the drag notifications, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The front-most object under the pointer now.</summary>
    public SceneObject? PointerCurrent { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>Scroll amount for scroll events (wheel units, positive Y up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>A handler may mark the event used; the sender does not look further.</summary>
    public bool Used { get; set; }
}

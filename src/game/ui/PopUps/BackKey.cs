using System.Runtime.CompilerServices;
using Vostrel.Engine.Input;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>
/// The back key (Escape) as the panels of one stage hear it: one event per frame, shared by every
/// panel, so the first one that handles it (the window in front) marks it used and the rest leave it.
/// </summary>
public static class BackKey
{
    private static readonly ConditionalWeakTable<Stage, Pressed> Frames = new();

    /// <summary>The back key's event of the stage's current frame.</summary>
    public static CancelEventData Of(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var pressed = Frames.GetOrCreateValue(stage);
        if (pressed.Frame != stage.FrameCount)
        {
            pressed.Frame = stage.FrameCount;
            pressed.Event = new CancelEventData();
        }
        return pressed.Event;
    }

    /// <summary>True, once a frame, when the back key went down and no panel has taken it yet; it is taken then.</summary>
    public static bool Take(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (!stage.Input.GetKeyDown(Key.Escape))
        {
            return false;
        }
        var key = Of(stage);
        if (key.Used)
        {
            return false;
        }
        key.Used = true;
        return true;
    }

    private sealed class Pressed
    {
        public long Frame = -1;
        public CancelEventData Event = new();
    }
}

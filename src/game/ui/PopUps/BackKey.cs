using System.Runtime.CompilerServices;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>One back-key event per frame of a stage, shared by every panel that hears the key in that frame.</summary>
public static class BackKey
{
    private static readonly ConditionalWeakTable<Stage, Frame> Frames = new();

    /// <summary>The back-key event of the stage's current frame.</summary>
    public static CancelEventData ForFrame(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var frame = Frames.GetValue(stage, static _ => new Frame());
        if (frame.Number != stage.FrameCount)
        {
            frame.Number = stage.FrameCount;
            frame.Key = new CancelEventData();
        }
        return frame.Key;
    }

    private sealed class Frame
    {
        public long Number = -1;
        public CancelEventData Key = new();
    }
}

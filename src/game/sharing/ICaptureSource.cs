using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Sharing;

/// <summary>An element that can be captured: it builds its own copy for the off-screen canvas.</summary>
public interface ICaptureSource
{
    /// <summary>Builds a copy of the element under <paramref name="parent"/>; its tasks run on <paramref name="clock"/>.</summary>
    SceneObject CreateCopy(SceneObject parent, Engine.Tasks.StepScheduler clock);
}

using Vostrel.Engine.Scene;

namespace Vostrel.Engine.Hosting;

/// <summary>
/// Work the frame loop runs around the component updates: the step-wise task scheduler and the
/// main-thread queue hook in here. Times are seconds of the frame (scaled by <see cref="Stage.TimeScale"/>
/// for <c>deltaSeconds</c>).
/// </summary>
public interface IFrameHook
{
    /// <summary>After input, before the UI events and the component updates.</summary>
    void BeforeUpdate(Stage stage, float deltaSeconds)
    {
    }

    /// <summary>After the component updates, before tweens, layout and drawing.</summary>
    void AfterUpdate(Stage stage, float deltaSeconds)
    {
    }
}

using Vostrel.Engine.Jobs;
using Vostrel.Engine.Tasks;

namespace Vostrel.Stitch.Tests.Backend;

/// <summary>The frame loop of a test: drains the main-thread queue and ticks the scheduler.</summary>
public sealed class GameLoop
{
    public const double FrameSeconds = 1.0 / 30;

    public MainThreadQueue Queue { get; } = new();

    public StepScheduler Scheduler { get; } = new();

    public void Frame()
    {
        Queue.Drain();
        Scheduler.Tick(FrameSeconds);
    }

    /// <summary>Runs frames until the condition holds; fails the test after the limit.</summary>
    public Task Until(Func<bool> condition, string what, double seconds = 10) =>
        Wait.UntilAsync(condition, Frame, what, seconds, delayMilliseconds: 5);

    /// <summary>Runs frames for a while, for checks that something did not happen.</summary>
    public Task For(double seconds) => Wait.ForAsync(seconds, Frame);
}

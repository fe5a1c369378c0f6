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
    public async Task Until(Func<bool> condition, string what, double seconds = 10)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > limit)
            {
                Assert.Fail("timed out waiting for " + what);
            }
            Frame();
            await Task.Delay(5);
        }
    }

    /// <summary>Runs frames for a while, for checks that something did not happen.</summary>
    public async Task For(double seconds)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < limit)
        {
            Frame();
            await Task.Delay(5);
        }
    }
}

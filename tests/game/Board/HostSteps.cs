using Vostrel.Engine.Hosting;

namespace Vostrel.Stitch.Tests.Board;

internal static class HostSteps
{
    /// <summary>
    /// Steps frames until the condition holds, by wall time rather than frame count: headless frames
    /// are so fast that a worker job queued behind other tests' work may need many thousands of them.
    /// </summary>
    public static bool StepUntilReal(this HeadlessHost host, Func<bool> condition, double seconds = 10) =>
        Wait.TryUntil(condition, () => host.Step(), seconds);
}

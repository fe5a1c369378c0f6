using Vostrel.Engine.Hosting;

namespace Vostrel.Stitch.Tests;

public static class HostWaits
{
    /// <summary>
    /// Runs frames until the condition holds, giving worker jobs a moment of real time between
    /// frames (other test classes share the thread pool); false once <paramref name="seconds"/> of
    /// real time have passed.
    /// </summary>
    public static bool StepUntilDone(this HeadlessHost host, Func<bool> condition, double seconds = 15)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow >= limit)
            {
                return false;
            }
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }
}

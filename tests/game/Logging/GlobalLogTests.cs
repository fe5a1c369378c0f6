/*
 * Checks that the static log calls do nothing while no root exists and reach the current run's log
 * once a RootHarness is up.
 */
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.Tests.Shell;

namespace Vostrel.Stitch.Tests.Logging;

public sealed class GlobalLogTests
{
    [Fact]
    public void The_static_log_writes_to_the_current_runs_log_and_does_nothing_before_a_root_exists()
    {
        GLOBAL.Log("too early", LogType.Error);
        GLOBAL.SaveLog();
        // Static state: this holds only if no other root is current in the process.
        Assert.Null(GLOBAL.logger);

        using var h = new RootHarness();
        GLOBAL.Log("now", LogType.Log);
        GLOBAL.SaveLog();

        Assert.Same(h.Log.Data, GLOBAL.logger);
        Assert.Contains(h.Log.Data.logs, e => e.message.EndsWith("now", StringComparison.Ordinal));
        Assert.DoesNotContain(h.Log.Data.logs, e => e.message.EndsWith("too early", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(h.DataFolder, "Data", "logs.json")));
    }
}

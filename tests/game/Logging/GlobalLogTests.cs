using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Time;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Logging;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.Tests.Shell;

namespace Vostrel.Stitch.Tests.Logging;

// GLOBAL's log is the one the root tests' runs write to, so this test swaps it only inside their collection.
[Collection(RootCollection.Name)]
public sealed class GlobalLogTests
{
    [Fact]
    public void AppendsBeforeTheRootExistsDoNothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vostrel-tests", Guid.NewGuid().ToString("N"));
        try
        {
            GLOBAL.UseLog(null);
            GLOBAL.Log("too early", LogType.Error);
            GLOBAL.SaveLog();
            Assert.Null(GLOBAL.logger);

            var log = AppLog.Load(new WorkFileStore(folder), new ManualTimeProvider(), "M", "O");
            GLOBAL.UseLog(log);
            GLOBAL.Log("now", LogType.Log);
            GLOBAL.SaveLog();

            Assert.Same(log.Data, GLOBAL.logger);
            Assert.Equal(2, GLOBAL.logger!.logs.Count);
            Assert.True(File.Exists(Path.Combine(folder, "Data", "logs.json")));
        }
        finally
        {
            GLOBAL.UseLog(null);
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}

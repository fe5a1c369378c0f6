using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Import;

/// <summary>Writes the import's analytics events to the application log, where support can read them.</summary>
public sealed class LoggedImportAnalytics(IAppLog log) : IImportAnalytics
{
    public void CoinEarnedOrSpendEvent(string key, int amount) => log.Log($"coins event {key}: {amount}", LogType.Log);
}

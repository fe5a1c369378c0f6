using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Analytics;

/// <summary>
/// The analytics service's calls: on the desktop its events go to the backend's store with the
/// others, through the manager's outbox; the start-up settings are written to the log.
/// </summary>
public sealed class AnalyticsServiceExtension(AnalyticsManager manager, IAppLog log)
{
    public const string EnablingText = "Enabling data collection.";
    public const string UserPropertiesText = "Set user properties.";

    /// <summary>Called when the remote services start.</summary>
    public void init()
    {
        log.Log(EnablingText, LogType.Log);
        log.Log(UserPropertiesText, LogType.Log);
    }

    public void SendEvent(string eventName) => manager.Raw(eventName);

    public void SendEvent(string eventName, string parameterName, int value) => manager.Raw(eventName, (parameterName, value));

    public void SendEvent(string eventName, string parameterName, long value) => manager.Raw(eventName, (parameterName, value));

    public void SendEvent(string eventName, string parameterName, double value) => manager.Raw(eventName, (parameterName, value));

    public void SendEvent(string eventName, string parameterName, string value) => manager.Raw(eventName, (parameterName, value));

    public void SendEvent(string eventName, IReadOnlyList<(string Name, object Value)> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        manager.Raw(eventName, [.. parameters]);
    }
}

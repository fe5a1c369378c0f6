using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Logging;

namespace Vostrel.Stitch.Shell;

/// <summary>
/// The application root. This part holds the application log of the run in progress for the fixed
/// static names (<see cref="Log"/>, <see cref="logger"/>); the game's own classes are handed the
/// log instead. Until the run has loaded it, appends and saves do nothing.
/// </summary>
public sealed partial class GLOBAL
{
    /// <summary>The current run's log record (read by the support upload), or none before its root exists.</summary>
    public static LogsData? logger => instance?.RunLog?.Data;

    /// <summary>Appends to the current run's log.</summary>
    public static void Log(string newMessage, LogType type) => instance?.RunLog?.Log(newMessage, type);

    public static void SaveLog() => instance?.RunLog?.SaveLog();

    private void Record(string text, LogType type) => RunLog?.Log(text, type);
}

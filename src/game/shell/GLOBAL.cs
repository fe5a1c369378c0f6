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
    private static volatile AppLog? _appLog;

    /// <summary>The log record itself (read by the support upload), or none before the root exists.</summary>
    public static LogsData? logger => _appLog?.Data;

    public static void Log(string newMessage, LogType type) => _appLog?.Log(newMessage, type);

    public static void SaveLog() => _appLog?.SaveLog();

    /// <summary>Makes <paramref name="log"/> the application log (the root's first step); none detaches it.</summary>
    public static void UseLog(AppLog? log) => _appLog = log;

    private void Record(string text, LogType type) => RunLog?.Log(text, type);
}

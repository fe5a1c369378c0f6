using Vostrel.Engine.Diagnostics;

namespace Vostrel.Engine.Hosting;

/// <summary>
/// Where the engine reports problems it does not throw for (a shader that failed to build, a missing
/// uniform, a sound that could not load). The game forwards <see cref="Written"/> to its application log.
/// </summary>
public static class EngineLog
{
    public static event Action<LogType, string>? Written;

    public static void Write(LogType type, string message)
    {
        var handler = Written;
        if (handler is not null)
        {
            handler(type, message);
        }
        else if (type is LogType.Error or LogType.Exception or LogType.Warning)
        {
            ConsoleLog.Error($"[engine {type}] {message}");
        }
    }

    public static void Warning(string message) => Write(LogType.Warning, message);

    public static void Error(string message) => Write(LogType.Error, message);
}

using Vostrel.Engine.Diagnostics;

namespace Vostrel.Stitch.Core.Logging;

/// <summary>The application log as the core sees it; the game's root supplies the real one.</summary>
public interface IAppLog
{
    void Log(string message, LogType type);
}

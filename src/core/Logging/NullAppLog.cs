using Vostrel.Engine.Diagnostics;

namespace Vostrel.Stitch.Core.Logging;

/// <summary>Drops every entry; for code that runs before the application root exists.</summary>
public sealed class NullAppLog : IAppLog
{
    public static readonly NullAppLog Instance = new();

    public void Log(string message, LogType type)
    {
    }
}

namespace Vostrel.Engine.Diagnostics;

/// <summary>The console's message kinds; their numbers are stored in the application log.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

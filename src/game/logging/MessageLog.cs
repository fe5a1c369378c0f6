using Vostrel.Engine.Diagnostics;

namespace Vostrel.Stitch.Logging;

/// <summary>One entry of the application log.</summary>
public sealed class MessageLog
{
    /// <summary>The text, with a time header line in front when it was the first entry of its second.</summary>
    public string message = "";

    public LogType type;

    public MessageLog()
    {
    }

    public MessageLog(string message, LogType type)
    {
        this.message = message;
        this.type = type;
    }
}

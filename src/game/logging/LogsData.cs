namespace Vostrel.Stitch.Logging;

/// <summary>The whole application log as it is stored in Data/logs.json.</summary>
public sealed class LogsData
{
    /// <summary>Entries, oldest first.</summary>
    public List<MessageLog> logs = [];

    /// <summary>Entries appended since the last save; always stored as 0.</summary>
    public int changes;

    /// <summary>"H:m:s" of the last entry that carried a time header.</summary>
    public string lastMessageTime = "";
}

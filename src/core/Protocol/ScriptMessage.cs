using System.Text.Json.Nodes;

namespace Vostrel.Stitch.Core.Protocol;

/// <summary>
/// A message from a server script to one player, delivered over the message stream until the
/// client sets its status to "used".
/// </summary>
public sealed class ScriptMessage
{
    public string messageId = "";

    /// <summary>The extension code naming what the message is about (for example "LinkReward").</summary>
    public string extCode = "";

    public JsonObject? data;

    /// <summary>"new", "used" or "dismissed".</summary>
    public string status = "";

    public DateTimeOffset createdAt;
}

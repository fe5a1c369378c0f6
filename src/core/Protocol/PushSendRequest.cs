namespace Vostrel.Stitch.Core.Protocol;

/// <summary>An operator's push message, to one token or to every device on a topic (exactly one of the two).</summary>
public sealed class PushSendRequest
{
    public string token = "";

    public string topic = "";

    public string title = "";

    public string body = "";

    /// <summary>An address the message points to; may be empty.</summary>
    public string link = "";

    /// <summary>Extra key-value pairs, at most 16.</summary>
    public Dictionary<string, string> data = [];
}

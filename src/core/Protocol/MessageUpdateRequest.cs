namespace Vostrel.Stitch.Core.Protocol;

public sealed class MessageUpdateRequest
{
    public string messageId = "";

    /// <summary>"used" once the client has taken the message; "dismissed" when it drops it.</summary>
    public string status = "";
}

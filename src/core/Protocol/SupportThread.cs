namespace Vostrel.Stitch.Core.Protocol;

/// <summary>One support message and the operator's answer, when there is one.</summary>
public sealed class SupportThread
{
    public string messageId = "";

    /// <summary>The player who wrote it; filled only in the operator's list.</summary>
    public string playerId = "";

    public string text = "";

    public string email = "";

    public string uploadId = "";

    public string segment = "";

    public DateTimeOffset createdAt;

    /// <summary>Empty until the operator answers.</summary>
    public string answer = "";

    public DateTimeOffset? answeredAt;
}

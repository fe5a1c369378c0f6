namespace Vostrel.Stitch.Core.Protocol;

/// <summary>The extension codes of messages the service itself writes (beside the scripts' own).</summary>
public static class MessageCodes
{
    /// <summary>An operator's answer to a support message: data "supportMessageId", "title", "body", "date".</summary>
    public const string SupportAnswer = "SupportAnswer";

    /// <summary>A push message: data "title", "body", "sender", "link" and "data" (an object of texts).</summary>
    public const string Push = "Push";
}

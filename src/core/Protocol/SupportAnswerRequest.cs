namespace Vostrel.Stitch.Core.Protocol;

/// <summary>The operator's answer to one support message.</summary>
public sealed class SupportAnswerRequest
{
    public string messageId = "";

    /// <summary>At most <see cref="SupportMessageRequest.MaxText"/> characters; not empty.</summary>
    public string text = "";
}

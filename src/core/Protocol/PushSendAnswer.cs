namespace Vostrel.Stitch.Core.Protocol;

public sealed class PushSendAnswer
{
    public bool hasErrors;

    /// <summary>Players the message was written for.</summary>
    public int delivered;
}

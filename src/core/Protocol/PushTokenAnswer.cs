namespace Vostrel.Stitch.Core.Protocol;

public sealed class PushTokenAnswer
{
    public bool hasErrors;

    /// <summary>The token that addresses this player's device; the service keeps only its hash.</summary>
    public string token = "";

    public string topic = "";
}

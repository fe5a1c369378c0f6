namespace Vostrel.Stitch.Core.Protocol;

public sealed class HealthAnswer
{
    /// <summary>"ok" when the store answers, "unavailable" otherwise (HTTP 503).</summary>
    public string status = "";

    /// <summary>"sqlite" or "postgres".</summary>
    public string store = "";
}

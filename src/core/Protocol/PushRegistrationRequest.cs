namespace Vostrel.Stitch.Core.Protocol;

public sealed class PushRegistrationRequest
{
    /// <summary>The three-letter code of the push messaging service.</summary>
    public string deviceOS = "";

    public string pushId = "";
}

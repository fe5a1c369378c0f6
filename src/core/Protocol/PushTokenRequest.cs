namespace Vostrel.Stitch.Core.Protocol;

/// <summary>Asks the service for a push token of the player; each request replaces the player's last token.</summary>
public sealed class PushTokenRequest
{
    public const int MaxTopic = 64;

    /// <summary>The topic the device listens to: 1 to 64 letters, digits, '-', '_' or '.'.</summary>
    public string topic = "";
}

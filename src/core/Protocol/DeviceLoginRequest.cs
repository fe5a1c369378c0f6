namespace Vostrel.Stitch.Core.Protocol;

/// <summary>Anonymous device login: the same device id always finds the same player.</summary>
public sealed class DeviceLoginRequest
{
    /// <summary>The device's unique identifier, 8 to 128 printable characters.</summary>
    public string deviceId = "";

    /// <summary>Display name of a new player, at most 64 characters; may be empty. Never the device id, which is not stored.</summary>
    public string displayName = "";
}

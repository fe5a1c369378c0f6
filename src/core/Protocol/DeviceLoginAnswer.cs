namespace Vostrel.Stitch.Core.Protocol;

public sealed class DeviceLoginAnswer
{
    public bool hasErrors;

    public string playerId = "";

    /// <summary>Sent as "Authorization: Bearer &lt;token&gt;" with every other request; kept by the client in its data folder.</summary>
    public string sessionToken = "";

    /// <summary>This login created the player.</summary>
    public bool newPlayer;

    public string displayName = "";
}

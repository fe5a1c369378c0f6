namespace Vostrel.Stitch.Core.Protocol;

/// <summary>
/// A single-use address to post one file to (the multipart form with the text field "someField" and
/// the file field "file"). The address itself authorises the post, for this player only.
/// </summary>
public sealed class UploadAddressAnswer
{
    public bool hasErrors;

    /// <summary>Absolute URL.</summary>
    public string url = "";

    public DateTimeOffset expiresAt;

    /// <summary>The largest file accepted, bytes.</summary>
    public long maxBytes;
}

namespace Vostrel.Stitch.Core.Protocol;

/// <summary>Where a stored file (a pattern picture, a content package) can be downloaded from.</summary>
public sealed class DownloadableAddressAnswer
{
    public bool hasErrors;

    public string shortCode = "";

    /// <summary>Absolute URL; a plain GET, no session needed.</summary>
    public string url = "";

    /// <summary>When the stored file last changed (UTC); also sent as the download's Last-Modified header.</summary>
    public DateTimeOffset lastModified;

    /// <summary>Bytes.</summary>
    public long size;

    /// <summary>
    /// The address is of the picture's preview (a pattern picture of an album the player does not
    /// own): fine to show, not to stitch, and not to be kept in place of the picture.
    /// </summary>
    public bool preview;
}

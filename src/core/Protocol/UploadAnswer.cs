namespace Vostrel.Stitch.Core.Protocol;

public sealed class UploadAnswer
{
    public bool hasErrors;

    public string uploadId = "";

    /// <summary>The file name as stored (the sent name reduced to safe characters).</summary>
    public string fileName = "";

    /// <summary>Bytes stored.</summary>
    public long size;
}

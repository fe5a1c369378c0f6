namespace Vostrel.Stitch.Logging;

/// <summary>The fixed parts of the log upload form; the text comes from <see cref="AppLog.GetUploadText"/>.</summary>
public static class UploadForm
{
    public const string TextField = "someField";
    public const string TextValue = "someData";
    public const string FileField = "file";
    public const string ContentType = "text/txt";

    /// <summary>The uploaded file is named after the player: the user id + ".txt".</summary>
    public static string FileName(string userId) => userId + ".txt";
}

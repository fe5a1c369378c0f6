namespace Vostrel.Stitch.Core.Protocol;

/// <summary>
/// The body of every answer whose HTTP status is not 200, served as "application/problem+json".
/// </summary>
public sealed class ErrorAnswer
{
    public bool hasErrors = true;

    /// <summary>One of <see cref="ErrorCodes"/>.</summary>
    public string error = "";

    /// <summary>A short text for logs and support; never contains tokens.</summary>
    public string title = "";

    /// <summary>The HTTP status code.</summary>
    public int status;
}

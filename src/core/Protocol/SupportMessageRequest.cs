namespace Vostrel.Stitch.Core.Protocol;

/// <summary>A player's message to support, with the uploaded application log it refers to.</summary>
public sealed class SupportMessageRequest
{
    public const int MaxText = 4000;

    public const int MaxEmail = 254;

    public const int MaxSegment = 64;

    /// <summary>At most <see cref="MaxText"/> characters; not empty.</summary>
    public string text = "";

    /// <summary>Where the player wants an answer besides the game; may be empty.</summary>
    public string email = "";

    /// <summary>The id of the player's own upload holding the log; empty when the upload failed.</summary>
    public string uploadId = "";

    /// <summary>The payer segment of the remote configuration, for the operator.</summary>
    public string segment = "";
}

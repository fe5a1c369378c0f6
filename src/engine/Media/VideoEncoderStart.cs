namespace Vostrel.Engine.Media;

/// <summary>A started encoder, or why it could not start, in words a player can read.</summary>
public readonly record struct VideoEncoderStart(VideoEncoder? Encoder, string? Error)
{
    public static VideoEncoderStart Started(VideoEncoder encoder) => new(encoder, null);

    public static VideoEncoderStart Failed(string error) => new(null, error);
}

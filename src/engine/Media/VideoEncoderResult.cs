namespace Vostrel.Engine.Media;

/// <summary>The finished video's path and frame count, or why there is none.</summary>
public readonly record struct VideoEncoderResult(bool Ok, string? Path, int Frames, string? Error)
{
    public static VideoEncoderResult Succeeded(string path, int frames) => new(true, path, frames, null);

    public static VideoEncoderResult Failed(string error) => new(false, null, 0, error);
}

using Vostrel.Engine.Media;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Sharing;

/// <summary>What a capture is made with: its artwork, where its video goes and the encoder that writes it.</summary>
public sealed record CaptureOptions(CaptureArt Art)
{
    /// <summary>The path of the next video (the recorder's own folder, not the gallery).</summary>
    public Func<string> VideoPath { get; init; } = () => Path.Combine(Path.GetTempPath(), "capture.mp4");

    /// <summary>Starts an encoder for a video at a path; ffmpeg by default.</summary>
    public Func<string, VideoFormat, VideoEncoderStart> StartEncoder { get; init; } = (path, format) => VideoEncoder.Start(path, format);

    public IAppLog Log { get; init; } = NullAppLog.Instance;
}

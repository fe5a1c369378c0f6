using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Import;

/// <summary>A running camera. Frames arrive upright, row 0 at the top. Main thread reads only.</summary>
public interface ICameraFeed : IDisposable
{
    /// <summary>Grows with every frame delivered; 0 before the first.</summary>
    int FrameNumber { get; }

    /// <summary>Why the feed stopped, for the log; none while it runs.</summary>
    string? Failure { get; }

    /// <summary>A copy of the newest frame, or none before the first.</summary>
    Picture? CopyFrame();

    /// <summary>Stops taking new frames; the last one stays.</summary>
    void Pause();
}

namespace Vostrel.Engine.Media;

/// <summary>The size in pixels and frame rate of a video; <see cref="BottomUp"/> for frames read back from a render target.</summary>
public readonly record struct VideoFormat(int Width, int Height, int FramesPerSecond, bool BottomUp = false);

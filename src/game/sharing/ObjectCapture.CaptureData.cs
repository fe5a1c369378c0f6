using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Sharing;

public sealed partial class ObjectCapture
{
    /// <summary>The capture in progress: its size, target, watermark and callbacks.</summary>
    public sealed class CaptureData
    {
        public bool WithWaterMark { get; init; } = true;

        public int Width { get; init; } = 1;

        public int Height { get; init; } = 1;

        public SceneObject? Target { get; init; }

        /// <summary>The watermark made for this capture, once the copy is laid out.</summary>
        public Watermark? watermark { get; set; }

        /// <summary>Receives the finished video's path, or none.</summary>
        public Action<string?>? VideoCallback { get; init; }

        /// <summary>Receives the picture, or none.</summary>
        public Action<Picture?>? ScreenSHotCallBack { get; init; }

        /// <summary>Receives the laid-out copy of the target.</summary>
        public Action<SceneObject>? SetupCallBack { get; init; }

        /// <summary>Receives, in words, why a capture that started has failed (the encoder or the folder).</summary>
        public Action<string>? FailureCallBack { get; init; }
    }
}

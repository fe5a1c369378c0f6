using Vostrel.Engine.Scene;
using Vostrel.Stitch.Screen.Replay;

namespace Vostrel.Stitch.Sharing;

/// <summary>
/// Exports a finished pattern's replay to files of the caller's choosing, exactly as the share
/// captures it (the same copy, set-up and watermark), without the share screen around it.
/// </summary>
public sealed class ReplayExport : IReplayCapture
{
    private readonly HistoryAnimation _replay;
    private readonly SceneObject _target;
    private readonly CaptureOptions _options;
    private readonly int _width;
    private readonly int _height;
    private Action<HistoryAnimation, bool>? _setUp;
    private ObjectCapture? _recording;

    /// <summary>Exports <paramref name="replay"/>, shown in <paramref name="target"/> (made capturable when it is not yet).</summary>
    public ReplayExport(HistoryAnimation replay, SceneObject target, CaptureOptions options, int width = 600, int height = 600)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(options);
        (_replay, _target, _options, _width, _height) = (replay, target, options, width, height);
        if (!target.GetComponents<ICaptureSource>().Any())
        {
            target.AddComponent(new ReplayCaptureSource { Replay = replay, Art = options.Art });
        }
    }

    /// <summary>Set while an export runs; the answer is none for success or the reason it failed.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>Writes the picture as a PNG at <paramref name="path"/>; <paramref name="done"/> hears none, or why not.</summary>
    public void Picture(string path, Action<string?> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(done);
        Begin((int)PostShareAction.CameraRoll);
        ObjectCapture.TakeScreenshotFromTarget(_target, _width, _height, picture =>
        {
            IsBusy = false;
            if (picture is null)
            {
                done(CaptureAndShare.ScreenShotFailedText);
                return;
            }

            try
            {
                Engine.Files.AtomicFile.WriteAllBytes(path, picture.EncodePng());
                done(null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                done(e.Message);
            }
        }, copy => SetUp(copy, false), true, _options);
    }

    /// <summary>Records the video into <paramref name="path"/>; <paramref name="done"/> hears none, or why not.</summary>
    public void Video(string path, Action<string?> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(done);
        Begin((int)PostShareAction.CameraRoll);
        string? failure = null;
        _recording = ObjectCapture.RecordVideo(_target, _width, _height, VideoLength, saved =>
        {
            IsBusy = false;
            _recording = null;
            done(saved is null ? failure ?? "The video could not be recorded." : null);
        }, copy => SetUp(copy, true), true, _options with { VideoPath = () => path }, message => failure = message);
        _recording?.Wait();
    }

    /// <summary>Seconds of the finished picture after the replay, as the replay hands them to a share.</summary>
    public float VideoLength { get; private set; } = 4f;

    void IReplayCapture.StartCapture(int type, float videoLength, Action<HistoryAnimation, bool> setUp)
    {
        VideoLength = videoLength;
        _setUp = setUp;
    }

    void IReplayCapture.ResumeVideo() => _recording?.Resume();

    private void Begin(int type)
    {
        IsBusy = true;
        var before = _replay._captureAndShare;
        _replay._captureAndShare = this;
        _replay.StartShare(type);
        _replay._captureAndShare = before;
    }

    private void SetUp(SceneObject copy, bool video)
    {
        if (copy.GetComponent<HistoryAnimation>() is { } captured)
        {
            _setUp?.Invoke(captured, video);
        }
    }
}

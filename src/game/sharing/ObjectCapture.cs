using Vostrel.Engine.Diagnostics;
using System.Collections;
using System.Numerics;
using Vostrel.Engine.Media;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Tasks;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Sharing;

/// <summary>
/// Captures an element without photographing the screen: a copy of it is laid out on an off-screen
/// canvas of the output size, with the watermark, and drawn into a render target once (a picture)
/// or frame by frame into the video encoder while the copy replays (a video). The copy runs on the
/// capture's own clock, one video frame of time per recorded frame, so a slow window makes the
/// recording take longer but never changes the video. One capture per stage at a time: its object
/// hangs under the stage's root, invisible and deaf to the pointer, and goes when the capture ends.
/// </summary>
public sealed partial class ObjectCapture : Component
{
    public const string ObjectName = "ObjectCapture";

    public const int FramesPerSecond = 30;

    /// <summary>A recording held longer than this (a replay that never tells it to go on) ends anyway.</summary>
    public const float MaxVideoSeconds = 60f;

    private readonly StepScheduler _copyClock = new();
    private CaptureOptions _options = null!;
    private RenderTarget? _target;
    private VideoEncoder? _encoder;
    private StepTask? _task;
    private float _duration;
    private bool _isWaiting;

    /// <summary>The off-screen canvas that receives the copy; its size is the output size.</summary>
    public SceneObject? TargetCanvas { get; private set; }

    /// <summary>The scale of the copy on the canvas: the target's rectangle fitted into the output.</summary>
    public float scaler { get; private set; } = 1f;

    /// <summary>Makes the watermark on the canvas.</summary>
    public Func<SceneObject, Watermark>? WaterMark { get; set; }

    public CaptureData? currentData { get; private set; }

    /// <summary>Remove the capture object after each capture.</summary>
    public bool autoDestroy { get; set; } = true;

    /// <summary>Extra video time for the watermark animation, in seconds.</summary>
    public float watermarkDuration { get; set; } = 1f;

    /// <summary>The copy of the target on the canvas, once laid out.</summary>
    public SceneObject? Copy { get; private set; }

    /// <summary>Recording time left, in seconds of video.</summary>
    public float Duration => _duration;

    public bool IsWaiting => _isWaiting;

    /// <summary>Frames handed to the encoder so far.</summary>
    public int FramesRecorded => _encoder?.FramesAdded ?? 0;

    public bool IsRecording => _encoder is not null;

    /// <summary>The stage's capture in progress, or none.</summary>
    public static ObjectCapture? Of(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return stage.Root.FindChild(ObjectName)?.GetComponent<ObjectCapture>() is { IsDestroyed: false } capture ? capture : null;
    }

    /// <summary>
    /// Captures <paramref name="target"/> as a picture of <paramref name="width"/> x <paramref name="height"/>
    /// pixels; <paramref name="response"/> receives it, or none at once when a capture is already running.
    /// </summary>
    public static void TakeScreenshotFromTarget(SceneObject target, int width, int height, Action<Picture?> response, Action<SceneObject>? setup, bool waterMark, CaptureOptions options)
    {
        ArgumentNullException.ThrowIfNull(response);
        var capture = Create(target, options);
        if (capture is null)
        {
            response(null);
            return;
        }

        capture.currentData = new CaptureData
        {
            Width = Math.Max(1, width),
            Height = Math.Max(1, height),
            Target = target,
            WithWaterMark = waterMark,
            ScreenSHotCallBack = response,
            SetupCallBack = setup,
        };
        capture._task = target.Stage!.Tasks.Start(capture.StartScreenShot(), capture);
    }

    /// <summary>
    /// Records <paramref name="target"/> as a video: the copy's replay, then <paramref name="duration"/>
    /// seconds, then the watermark's time. <paramref name="response"/> receives the video's path, or
    /// none (at once when a capture is already running); <paramref name="failed"/> hears why a started
    /// recording came to nothing.
    /// </summary>
    public static ObjectCapture? RecordVideo(SceneObject target, int width, int height, float duration, Action<string?> response, Action<SceneObject>? setup, bool waterMark, CaptureOptions options, Action<string>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(response);
        var capture = Create(target, options);
        if (capture is null)
        {
            response(null);
            return null;
        }

        // The encoder takes even sizes only.
        capture.currentData = new CaptureData
        {
            Width = Math.Max(2, width & ~1),
            Height = Math.Max(2, height & ~1),
            Target = target,
            WithWaterMark = waterMark,
            VideoCallback = response,
            SetupCallBack = setup,
            FailureCallBack = failed,
        };
        capture._task = target.Stage!.Tasks.Start(capture.StartRecordingVideo(duration), capture);
        return capture;
    }

    /// <summary>Stops the stage's capture, if any, and removes its object; its callbacks are not called.</summary>
    public static void Cancel(Stage stage) => Of(stage)?.Stop();

    /// <summary>Holds the recording's countdown.</summary>
    public void Wait() => _isWaiting = true;

    /// <summary>Lets the countdown run again.</summary>
    public void Resume() => _isWaiting = false;

    public void AddTime(float seconds) => _duration += seconds;

    public void SetTime(float seconds) => _duration = seconds;

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    private static ObjectCapture? Create(SceneObject target, CaptureOptions options)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(options);
        if (target.Stage is not { } stage || Of(stage) is not null)
        {
            return null;
        }

        var obj = stage.Root.AddChild(ObjectName);
        obj.Rect.Place(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        // The render layer of its own: the window never draws the capture, nor does the pointer find it.
        var layer = obj.AddComponent<CanvasGroup>();
        layer.Alpha = 0;
        layer.BlocksRaycasts = false;
        layer.Interactable = false;
        var capture = obj.AddComponent<ObjectCapture>();
        capture._options = options;
        capture.WaterMark = canvas => Watermark.Create(canvas, options.Art);
        return capture;
    }

    /// <summary>
    /// Lays the copy out on the canvas: scaled by min(width / target width, height / target height)
    /// about the canvas's centre, the watermark over it, then the setup callback and the render target.
    /// </summary>
    private SceneObject SetupObjectOnScreen()
    {
        var data = currentData!;
        var canvas = SceneObject.AddChild("TargetCanvas");
        canvas.Rect.Place(Vector2.Zero, new Vector2(data.Width, data.Height), Vector2.Zero, Vector2.Zero);
        var fabric = canvas.AddComponent<Image>();
        fabric.Color = CaptureArt.Fabric;
        fabric.RaycastTarget = false;
        TargetCanvas = canvas;

        var size = data.Target!.Rect.Size;
        scaler = size.X > 0 && size.Y > 0 ? Math.Min(data.Width / size.X, data.Height / size.Y) : 1f;
        var source = data.Target.GetComponents<ICaptureSource>().FirstOrDefault();
        var copy = source?.CreateCopy(canvas, _copyClock) ?? canvas.AddChild("Copy");
        copy.Rect.Place(new Vector2(0.5f), size, Vector2.Zero, new Vector2(0.5f));
        copy.Rect.Scale = new Vector2(scaler, scaler);
        copy.SetActive(true);
        Copy = copy;

        if (data.WithWaterMark && WaterMark is { } make)
        {
            data.watermark = make(canvas);
        }

        data.SetupCallBack?.Invoke(copy);
        _target = new RenderTarget(data.Width, data.Height) { Name = "capture" };
        return copy;
    }

    private IEnumerator StartScreenShot()
    {
        yield return null;
        SetupObjectOnScreen();

        // The copy's own step: a replay told to skip to the end draws the rest now.
        _copyClock.Tick(0);
        yield return null;
        var picture = Render();
        var callback = currentData!.ScreenSHotCallBack;
        End();
        callback?.Invoke(picture);
    }

    private IEnumerator StartRecordingVideo(float duration)
    {
        yield return null;
        SetupObjectOnScreen();
        yield return null;

        var data = currentData!;
        var path = _options.VideoPath();
        var started = _options.StartEncoder(path, new VideoFormat(data.Width, data.Height, FramesPerSecond));
        if (started.Encoder is not { } encoder)
        {
            Fail(started.Error ?? "The video could not be started.");
            yield break;
        }

        _encoder = encoder;
        _duration = duration;
        const float frame = 1f / FramesPerSecond;
        var watermarkPlayed = false;
        var recorded = 0f;
        Picture? pending = null;
        while (true)
        {
            pending ??= Render();
            if (!encoder.TryAddFrame(pending.Bytes))
            {
                if (encoder.HasFailed)
                {
                    break;
                }

                // The encoder is behind: the copy holds still and this frame is offered again.
                yield return null;
                continue;
            }

            pending = null;
            recorded += frame;
            if (recorded >= MaxVideoSeconds)
            {
                // Held for too long: whatever holds it has gone, so the countdown runs.
                _isWaiting = false;
            }

            if (!(_duration > 0 || _isWaiting))
            {
                if (watermarkPlayed || data.watermark is not { } watermark)
                {
                    break;
                }

                watermark.Play(Watermark.AnimationState, watermarkDuration);
                _duration += watermarkDuration;
                watermarkPlayed = true;
            }

            Step(frame);
            if (!_isWaiting)
            {
                _duration -= frame;
            }

            yield return null;
        }

        var finishing = encoder.FinishAsync();
        yield return new WaitUntil(() => finishing.IsCompleted);
        var result = finishing.IsCompletedSuccessfully ? finishing.GetAwaiter().GetResult() : VideoEncoderResult.Failed(finishing.Exception?.GetBaseException().Message ?? "The video could not be finished.");
        encoder.Dispose();
        _encoder = null;
        if (!result.Ok)
        {
            Fail(result.Error ?? "The video could not be finished.");
            yield break;
        }

        var callback = data.VideoCallback;
        End();
        callback?.Invoke(result.Path);
    }

    /// <summary>Moves the copy on by one video frame: its replay steps at the rate it was planned for.</summary>
    private void Step(float seconds)
    {
        var steps = Math.Max(1, (int)MathF.Round(Screen.Replay.HistoryAnimation.PlannedFramesPerSecond * seconds));
        for (var i = 0; i < steps; i++)
        {
            _copyClock.Tick(seconds / steps);
        }

        currentData?.watermark?.Advance(seconds);
    }

    private Picture Render()
    {
        var stage = Stage;
        stage.RenderToTarget(TargetCanvas!, _target!, CaptureArt.Fabric);
        return stage.Renderer.ReadPixels(_target!);
    }

    private void Fail(string message)
    {
        _options.Log.Log("capture: " + message, LogType.Error);
        var data = currentData;
        End();
        data?.FailureCallBack?.Invoke(message);
        data?.VideoCallback?.Invoke(null);
    }

    private void End()
    {
        currentData = null;
        _task = null;
        if (autoDestroy)
        {
            SceneObject.Destroy();
        }
        else
        {
            Release();
        }
    }

    private void Stop()
    {
        _task?.Stop();
        _task = null;
        currentData = null;
        SceneObject.Destroy();
    }

    /// <summary>Frees the render target and stops a running recording, leaving no file.</summary>
    private void Release()
    {
        _task?.Stop();
        _task = null;
        if (_encoder is { } encoder)
        {
            _encoder = null;
            encoder.Cancel();
            encoder.Dispose();
        }

        if (_target is { } target)
        {
            _target = null;
            target.Dispose();
        }
    }
}

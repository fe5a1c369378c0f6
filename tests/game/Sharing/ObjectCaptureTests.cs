/*
 * Runs ObjectCapture on a headless stage, once for a picture and once for a video that is
 * cancelled before recording. A capture belongs to its stage and is found with ObjectCapture.Of,
 * which gives null once it has ended. Work advances only as the host steps frames, so the tests
 * look at the capture between steps.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Sharing;

namespace Vostrel.Stitch.Tests.Sharing;

public sealed class ObjectCaptureTests
{
    /// <summary>
    /// Loaded on first use and shared by the tests of this class.
    /// </summary>
    private static readonly Lazy<CaptureArt> Art = new(() =>
    {
        var art = ScreenArt.Load();
        return CaptureArt.Load(art.Board, art.Rounded, art.Folder);
    });

    private readonly HeadlessHost _host = new(540, 960);

    [Fact]
    public void A_wide_target_is_scaled_to_fit_the_output_and_centred_with_the_watermark_over_it()
    {
        var target = _host.Root.AddChild("Target");
        target.Rect.Place(new Vector2(0.5f), new Vector2(1200, 800), Vector2.Zero, new Vector2(0.5f));
        target.AddComponent<Image>().Color = new Color32(10, 20, 30, 255);
        SceneObject? copy = null;
        Picture? answer = null;

        ObjectCapture.TakeScreenshotFromTarget(target, 600, 600, p => answer = p, c => copy = c, true, new CaptureOptions(Art.Value));
        var capture = ObjectCapture.Of(_host.Stage)!;
        _host.Step();

        // The smaller ratio wins: 600/1200 is 0.5 and 600/800 is 0.75, so the 1200 x 800 target is
        // placed at 600 x 400.
        Assert.Equal(0.5f, capture.scaler);
        var canvas = capture.TargetCanvas!.Rect.WorldRect;
        var placed = copy!.Rect.WorldRect;
        Assert.Equal(new Vector2(600, 400), placed.Size);
        Assert.Equal(canvas.Center, placed.Center);
        Assert.NotNull(capture.currentData!.watermark);

        // A second capture cannot start while one runs: it is answered with nothing at once.
        var second = new Picture(1, 1);
        // second starts as a real picture, so finding null proves that the callback ran and was
        // given nothing.
        ObjectCapture.TakeScreenshotFromTarget(target, 600, 600, p => second = p, null, true, new CaptureOptions(Art.Value));
        Assert.Null(second);

        _host.Step(2);
        // The picture has the full requested size, although the target fills only 600 x 400 of it.
        Assert.Equal((600, 600), (answer!.Width, answer.Height));
        Assert.Null(ObjectCapture.Of(_host.Stage));
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void The_video_countdown_is_held_until_resumed_and_can_be_changed()
    {
        var target = _host.Root.AddChild("Target");
        target.Rect.Place(new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero, new Vector2(0.5f));
        var encoder = new List<string>();
        var capture = ObjectCapture.RecordVideo(target, 600, 600, 2f, _ => { }, null, false, new CaptureOptions(Art.Value)
        {
            StartEncoder = (path, format) =>
            {
                encoder.Add(path);
                return Engine.Media.VideoEncoderStart.Failed("no encoder in this test");
            },
        })!;
        capture.Wait();
        // SetTime replaces the 2 seconds given at the start and AddTime adds to that, so 3 + 1
        // gives 4 while the countdown is still held.
        capture.SetTime(3);
        capture.AddTime(1);
        Assert.Equal((4f, true), (capture.Duration, capture.IsWaiting));
        capture.Resume();
        Assert.False(capture.IsWaiting);

        // No frame runs between Resume and Cancel, so the encoder list must stay empty even after
        // the three frames that follow.
        ObjectCapture.Cancel(_host.Stage);
        _host.Step(3);
        Assert.Null(ObjectCapture.Of(_host.Stage));
        Assert.Empty(encoder);
    }
}

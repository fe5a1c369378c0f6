/*
 * Drives the import window with a camera made of two files: an empty video0 in a devices folder
 * and a shell script run in place of ffmpeg. Each test sets the script's behaviour before opening
 * the window, then runs frames until the camera delivers or gives up, since the script runs as a
 * process of its own.
 */
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Import;

namespace Vostrel.Stitch.Tests.Import;

/// <summary>
/// The camera as the import window reads it: a video device found in a devices folder and read by
/// a stand-in for ffmpeg that writes raw frames (no camera is needed on the machine).
/// </summary>
public sealed class CameraTests : IDisposable
{
    private readonly ImportFixture _fixture = new(Path.Combine(Path.GetTempPath(), "import-camera-" + Guid.NewGuid().ToString("N")));

    public void Dispose() => _fixture.Dispose();

    private V4l2Cameras Cameras(string script)
    {
        var devices = Path.Combine(_fixture.Library.Folder, "dev");
        Directory.CreateDirectory(devices);
        File.WriteAllText(Path.Combine(devices, "video0"), "");
        var tool = Path.Combine(_fixture.Library.Folder, "fake-ffmpeg");
        File.WriteAllText(tool, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows())
        {
            // A newly written file has no execute permission on Unix, so the script could not be
            // started without this; the call is unsupported on Windows.
            File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return new V4l2Cameras(devices, tool);
    }

    [Fact]
    public void A_camera_shows_its_frames_and_taking_the_picture_freezes_one_and_stops_it()
    {
        // Mid-grey frames of 640 x 480 RGBA, a few a second.
        _fixture.Services.Cameras = Cameras("while true; do head -c 1228800 /dev/zero | tr '\\000' '\\200'; sleep 0.05; done");
        var view = _fixture.Open();
        Assert.True(view._takePictureButton!.SceneObject.ActiveSelf);
        Assert.False(view._switchCameraButton!.SceneObject.ActiveSelf);
        Assert.Equal(ImportView.StartText, view._txtMessage!.Content);
        Assert.True(view.IsCameraLive);
        // The window is live before any frame has arrived, so the picture is taken only once the
        // preview has a texture.
        _fixture.Until(() => view._cameraPreview!.Texture is not null, "the first camera frame");

        view.OnTakePicture();

        Assert.False(view.IsCameraLive);
        Assert.True(view.IsApplying);
        Assert.Equal((640, 480), (view.CurrentPicture!.Width, view.CurrentPicture.Height));
        // Octal 200 in the script is 128, and one frame is 640 * 480 * 4 = 1228800 bytes.
        Assert.Equal(128, view.CurrentPicture.GetPixel(320, 240).r);
        Assert.Equal(4f / 3f, view._fitterPreview!.AspectRatio, 3);
    }

    [Fact]
    public void A_camera_that_cannot_be_read_is_logged_and_its_button_hidden_while_files_still_work()
    {
        _fixture.Services.Cameras = Cameras("echo 'Cannot open video device' >&2; exit 1");
        var view = _fixture.Open();
        // The script exits with 1 without writing a frame, and the window learns of it while
        // frames run.
        _fixture.Until(() => !view.IsCameraLive, "the camera to give up");

        Assert.False(view._takePictureButton!.SceneObject.ActiveSelf);
        Assert.Contains(_fixture.Library.AppLog.Entries, e => e.Type == LogType.Error && e.Message.StartsWith(ImportView.CameraError, StringComparison.Ordinal));
        view.OnImageSelect(_fixture.WritePhoto("photo.jpg", 64, 48));
        Assert.True(view.IsApplying);
    }
}

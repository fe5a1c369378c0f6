using Vostrel.Engine.Diagnostics;

namespace Vostrel.Stitch.Import;

public sealed partial class ImportView
{
    /// <summary>What the capture panel says about the camera when nothing else needs saying.</summary>
    private string CameraMessage => (Services?.Cameras.Devices.Count ?? 0) == 0 ? NoCameraText : StartText;

    /// <summary>Starts the front camera, else the main one; without any, the camera buttons hide and the window says so.</summary>
    private void InitCamera()
    {
        var hasCamera = (Services?.Cameras.Devices.Count ?? 0) > 0;
        _takePictureButton?.SceneObject.SetActive(hasCamera);
        _switchCameraButton?.SceneObject.SetActive(hasCamera && Services!.Cameras.Devices.Count > 1);
        if (!hasCamera)
        {
            Services?.Log.Log("no camera on this computer; pictures come from files", LogType.Log);
        }
        else if (!SetCamera(CameraType.Front) && !SetCamera(CameraType.Main))
        {
            Services?.Log.Log(CameraError, LogType.Error);
        }
        ShowMessage("", error: false);
    }

    /// <summary>Opens the first camera facing the way asked; false when there is none.</summary>
    private bool SetCamera(CameraType type)
    {
        var cameras = Services?.Cameras;
        var device = cameras?.Devices.FirstOrDefault(d => d.IsFrontFacing == (type == CameraType.Front));
        if (cameras is null || device is null)
        {
            return false;
        }
        StopCamera();
        _currentCamera = type;
        _startFlip = (0, 0, 0);
        _currentRotation = RotationDirection.Default;
        // A desktop camera is landscape: the requested portrait size is turned.
        _cameraTexture = cameras.Open(device, _cameraSize.y, _cameraSize.x);
        _cameraFrameShown = 0;
        return true;
    }

    private void StopCamera()
    {
        _cameraTexture?.Dispose();
        _cameraTexture = null;
    }

    /// <summary>Shows each new camera frame; the first one sets the preview's proportions.</summary>
    private void ShowCameraFrame()
    {
        if (_cameraTexture is not { } camera)
        {
            return;
        }
        if (camera.Failure is { } failure && camera.FrameNumber == 0)
        {
            Services?.Log.Log(CameraError + ": " + failure, LogType.Error);
            StopCamera();
            _takePictureButton?.SceneObject.SetActive(false);
            return;
        }
        if (camera.FrameNumber == _cameraFrameShown || camera.CopyFrame() is not { } frame)
        {
            return;
        }
        var first = _cameraFrameShown == 0;
        _cameraFrameShown = camera.FrameNumber;
        ShowPicture(frame);
        if (first)
        {
            _aspect = frame.Width / (float)frame.Height;
            ApplyFlips();
        }
    }
}

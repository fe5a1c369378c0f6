namespace Vostrel.Stitch.Import;

/// <summary>
/// The computer's video devices (/dev/video*), read through ffmpeg. Without ffmpeg there is no way to
/// read them, so none are listed. A desktop camera faces the player.
/// </summary>
public sealed class V4l2Cameras(string devicesFolder = "/dev", string ffmpeg = "ffmpeg") : ICameraSource
{
    private IReadOnlyList<CameraDevice>? _devices;

    public IReadOnlyList<CameraDevice> Devices => _devices ??= Find();

    public ICameraFeed Open(CameraDevice device, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(device);
        return new FfmpegCameraFeed(ffmpeg, device.Path, width, height);
    }

    private List<CameraDevice> Find()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(devicesFolder) || FfmpegCameraFeed.FindOnPath(ffmpeg) is null)
        {
            return [];
        }
        try
        {
            return Directory.EnumerateFileSystemEntries(devicesFolder, "video*")
                .Order(StringComparer.Ordinal)
                .Select(path => new CameraDevice(path, IsFrontFacing: true))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}

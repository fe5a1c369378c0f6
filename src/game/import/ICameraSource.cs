namespace Vostrel.Stitch.Import;

/// <summary>The machine's cameras and a way to open one as a live feed.</summary>
public interface ICameraSource
{
    IReadOnlyList<CameraDevice> Devices { get; }

    /// <summary>Starts a live feed of about <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    ICameraFeed Open(CameraDevice device, int width, int height);
}

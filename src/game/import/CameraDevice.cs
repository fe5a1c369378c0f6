namespace Vostrel.Stitch.Import;

/// <summary>A camera the import window can open: its device path and whether it faces the player.</summary>
public sealed record CameraDevice(string Path, bool IsFrontFacing);

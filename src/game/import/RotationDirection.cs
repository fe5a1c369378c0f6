namespace Vostrel.Stitch.Import;

/// <summary>Quarter turns of the imported picture, clockwise from how it was taken.</summary>
public enum RotationDirection
{
    Default = 0,
    Clockwise = 1,
    UpsideDown = 2,
    CounterClockwise = 3,
}

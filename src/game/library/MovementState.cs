namespace Vostrel.Stitch.Library;

/// <summary>Whose a drag inside a nested list is: not yet known, the list's own, or the containing view's.</summary>
public enum MovementState
{
    Unknown = 0,
    Correct = 1,
    Incorrect = 2,
}

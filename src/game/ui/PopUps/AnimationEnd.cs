namespace Vostrel.Stitch.UI;

/// <summary>
/// Attached to one state of a <see cref="PanelAnimator"/>: runs <see cref="EndAction"/> once when
/// that state has played through.
/// </summary>
public sealed class AnimationEnd
{
    public Action? EndAction;

    /// <summary>Called on every update of the state it is attached to.</summary>
    public void OnStateUpdate(float normalizedTime)
    {
        if (EndAction is { } action && normalizedTime >= 1f)
        {
            EndAction = null;
            action();
        }
    }

    /// <summary>Called when the state is left, whether or not it finished.</summary>
    public void OnStateExit(float normalizedTime)
    {
        var action = EndAction;
        EndAction = null;
        if (action is not null && normalizedTime >= 1f)
        {
            action();
        }
    }
}

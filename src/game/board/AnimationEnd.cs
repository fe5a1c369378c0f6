namespace Vostrel.Stitch.Board;

/// <summary>Runs its action once, when the animation state it belongs to reaches its end (normalised time 1).</summary>
public sealed class AnimationEnd
{
    public Action? EndAction { get; set; }

    /// <summary>Called on each update of the state; runs and clears the action once the state has ended.</summary>
    public void StateUpdate(float normalizedTime)
    {
        if (EndAction is { } action && normalizedTime >= 1f)
        {
            EndAction = null;
            action();
        }
    }

    /// <summary>Called when the state is left: a finished state still runs its action; the action is cleared in any case.</summary>
    public void StateExit(float normalizedTime)
    {
        var action = EndAction;
        EndAction = null;
        if (action is not null && normalizedTime >= 1f)
        {
            action();
        }
    }
}

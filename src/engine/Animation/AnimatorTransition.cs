namespace Vostrel.Engine.Animation;

/// <summary>
/// A move from a state (or from any state when <see cref="From"/> is null) to another when all
/// conditions hold; with <see cref="AtEnd"/> it waits until the current state has played through.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    public AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    public string? From { get; }

    public string To { get; }

    public bool AtEnd { get; set; }

    /// <summary>An any-state transition does not restart the state it leads to when already in it.</summary>
    public bool AllowSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        _conditions.Add(new AnimatorCondition(parameter, false, value));
        return this;
    }

    public AnimatorTransition WhenTrigger(string parameter)
    {
        _conditions.Add(new AnimatorCondition(parameter, true, true));
        return this;
    }

    public AnimatorTransition AfterEnd()
    {
        AtEnd = true;
        return this;
    }
}

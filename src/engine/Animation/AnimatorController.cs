namespace Vostrel.Engine.Animation;

/// <summary>The states and transitions an <see cref="Animator"/> runs; one controller can serve many animators.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = [];

    /// <summary>The state entered first; the first state added when not set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyDictionary<string, AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState AddState(string name, float length = 0, bool loop = false)
    {
        var state = new AnimatorState(name, length, loop);
        _states[name] = state;
        DefaultState ??= name;
        return state;
    }

    /// <summary>A transition from a state, or from any state when <paramref name="from"/> is null.</summary>
    /// <exception cref="ArgumentException">A named state does not exist.</exception>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        if (from is not null && !_states.ContainsKey(from))
        {
            throw new ArgumentException($"No state '{from}'.", nameof(from));
        }

        if (!_states.ContainsKey(to))
        {
            throw new ArgumentException($"No state '{to}'.", nameof(to));
        }

        var t = new AnimatorTransition(from, to);
        _transitions.Add(t);
        return t;
    }
}

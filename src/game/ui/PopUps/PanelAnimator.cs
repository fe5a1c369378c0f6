using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>
/// The animation controller of a panel: two states, "Open" (fade and grow in) and "Close" (fade
/// and shrink out), chosen by bool parameters (true opens, false closes) or played by name.
/// Behaviours attached to a state hear its normalised time on each update and when it is left.
/// </summary>
public sealed class PanelAnimator : Component
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AnimationEnd>> _behaviours = new(StringComparer.Ordinal);
    private float _elapsed;

    /// <summary>Length of each state, in seconds of real time.</summary>
    public float Duration { get; set; } = 0.18f;

    /// <summary>The state playing or last played, or null before any.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Fraction of the current state played; 1 and above means it has played through.</summary>
    public float NormalizedTime => Duration <= 0 ? 1f : _elapsed / Duration;

    /// <summary>Raised once when a state reaches its end.</summary>
    public event Action<string>? StateFinished;

    public void Attach(string state, AnimationEnd behaviour)
    {
        if (!_behaviours.TryGetValue(state, out var list))
        {
            _behaviours[state] = list = [];
        }
        list.Add(behaviour);
    }

    /// <summary>The first behaviour of that kind on any state, or none.</summary>
    public AnimationEnd? GetBehaviour() => _behaviours.Values.SelectMany(l => l).FirstOrDefault();

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out var old) && old == value && CurrentState is not null)
        {
            return;
        }
        _bools[name] = value;
        Play(value ? OpenState : CloseState);
    }

    public void Play(string state)
    {
        if (CurrentState is { } previous && _behaviours.TryGetValue(previous, out var leaving))
        {
            var t = NormalizedTime;
            foreach (var behaviour in leaving.ToArray())
            {
                behaviour.OnStateExit(t);
            }
        }
        CurrentState = state;
        _elapsed = 0;
        Apply();
    }

    protected override void Update()
    {
        if (CurrentState is not { } state)
        {
            return;
        }
        var wasDone = NormalizedTime >= 1f;
        _elapsed += Stage.UnscaledDeltaTime;
        Apply();
        if (_behaviours.TryGetValue(state, out var playing))
        {
            var t = NormalizedTime;
            foreach (var behaviour in playing.ToArray())
            {
                behaviour.OnStateUpdate(t);
            }
        }
        if (!wasDone && NormalizedTime >= 1f && CurrentState == state)
        {
            StateFinished?.Invoke(state);
        }
    }

    private void Apply()
    {
        var t = Math.Clamp(NormalizedTime, 0f, 1f);
        var shown = CurrentState == CloseState ? 1f - t : t;
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.Alpha = shown;
        var eased = 1f - ((1f - shown) * (1f - shown));
        Rect.Scale = new Vector2(0.92f + (0.08f * eased));
    }
}

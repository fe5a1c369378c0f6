using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: bool flags and triggers pick the state,
/// the state's tracks set properties of the object and the objects below it each frame.
/// <see cref="AnimationEnded"/> fires once when a state that does not loop has played through.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private bool _endRaised;

    public AnimatorController? Controller { get; set; }

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Runs on unscaled time (keeps animating while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    public string? CurrentState => _state?.Name;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>The state's name, when it has played through.</summary>
    public event Action<string>? AnimationEnded;

    /// <summary>The new state's name, when the animator enters a state.</summary>
    public event Action<string>? StateEntered;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to a state from its start and applies its first frame now.</summary>
    public void Play(string state)
    {
        if (Controller?.States.TryGetValue(state, out var s) == true)
        {
            Enter(s);
            Apply();
        }
    }

    /// <summary>Moves the current state to its end and applies it (a state jump without the animation).</summary>
    public void FinishState()
    {
        if (_state is null)
        {
            return;
        }

        StateTime = _state.EffectiveLength;
        Apply();
    }

    protected override void OnEnable()
    {
        if (_state is null && Controller?.DefaultState is { } d && Controller.States.TryGetValue(d, out var s))
        {
            Enter(s);
            Apply();
        }
    }

    protected override void Update()
    {
        if (Controller is null)
        {
            return;
        }

        // A chain of instant transitions settles within one frame, bounded so a cycle cannot hang.
        for (int i = 0; i < 8 && TryTransition(); i++)
        {
        }

        if (_state is null)
        {
            return;
        }

        float dt = (UnscaledTime ? Stage.UnscaledDeltaTime : Stage.DeltaTime) * Speed;
        StateTime += dt;
        float length = _state.EffectiveLength;
        if (_state.Loop && length > 0)
        {
            StateTime %= length;
        }

        Apply();
        if (!_state.Loop && !_endRaised && StateTime >= length)
        {
            _endRaised = true;
            AnimationEnded?.Invoke(_state.Name);
        }
    }

    private bool TryTransition()
    {
        foreach (var t in Controller!.Transitions)
        {
            if (t.From is not null && t.From != _state?.Name)
            {
                continue;
            }

            if (t.From is null && !t.AllowSelf && t.To == _state?.Name)
            {
                continue;
            }

            if (t.AtEnd && (_state is null || _state.Loop || StateTime < _state.EffectiveLength))
            {
                continue;
            }

            bool ok = true;
            foreach (var c in t.Conditions)
            {
                ok &= c.IsTrigger ? _triggers.Contains(c.Parameter) : GetBool(c.Parameter) == c.Value;
            }

            if (!ok)
            {
                continue;
            }

            foreach (var c in t.Conditions.Where(c => c.IsTrigger))
            {
                _triggers.Remove(c.Parameter);
            }

            Enter(Controller.States[t.To]);
            return true;
        }

        return false;
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        StateTime = 0;
        _endRaised = false;
        StateEntered?.Invoke(state.Name);
    }

    private void Apply()
    {
        if (_state is null)
        {
            return;
        }

        foreach (var track in _state.Tracks)
        {
            var target = track.Path.Length == 0 ? SceneObject : SceneObject.Find(track.Path);
            if (target is null)
            {
                continue;
            }

            var v = track.Evaluate(StateTime);
            switch (track.Property)
            {
                case AnimatedProperty.Scale:
                    target.Rect.Scale = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.AnchoredPosition:
                    target.Rect.AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.SizeDelta:
                    target.Rect.SizeDelta = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.Opacity:
                    if (target.GetComponent<CanvasGroup>() is { } group)
                    {
                        group.Alpha = v.X;
                    }
                    else if (target.GetComponent<Graphic>() is { } g)
                    {
                        g.Alpha = v.X;
                    }

                    break;
                case AnimatedProperty.Color:
                    if (target.GetComponent<Graphic>() is { } graphic)
                    {
                        graphic.Color = Colors.FromVector(v);
                    }

                    break;
                case AnimatedProperty.Active:
                    target.SetActive(v.X > 0.5f);
                    break;
            }
        }
    }
}

using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Board;

/// <summary>
/// Plays a sequence of pictures on an image, forward or backward, when a trigger is fired. Each
/// trigger starts the state of that name from its beginning; the state's end notifiers run when it ends.
/// </summary>
public sealed class FrameAnimator : Component
{
    private readonly Dictionary<string, bool> _states = new(StringComparer.Ordinal);
    private string? _current;

    /// <summary>The image whose picture changes.</summary>
    public Image? Target { get; set; }

    public IReadOnlyList<TextureBase> Frames { get; set; } = [];

    /// <summary>Length of one play, in seconds (scaled time).</summary>
    public float Duration { get; set; } = 0.45f;

    /// <summary>The end notifiers of every state.</summary>
    public List<AnimationEnd> EndNotifiers { get; } = [new AnimationEnd()];

    /// <summary>The running state, or none when idle.</summary>
    public string? CurrentState => _current;

    /// <summary>0 at the start of the running state, 1 at its end.</summary>
    public float NormalizedTime { get; private set; }

    /// <summary>Declares a state started by the trigger of the same name.</summary>
    public void AddState(string trigger, bool forward) => _states[trigger] = forward;

    /// <summary>Starts the state of this name from its beginning; an unknown name does nothing.</summary>
    public void SetTrigger(string trigger)
    {
        if (!_states.ContainsKey(trigger))
        {
            return;
        }

        if (_current is not null)
        {
            foreach (var notifier in EndNotifiers)
            {
                notifier.StateExit(NormalizedTime);
            }
        }

        _current = trigger;
        NormalizedTime = 0f;
        ShowFrame();
    }

    protected override void Update()
    {
        if (_current is null)
        {
            return;
        }

        NormalizedTime = Duration <= 0f ? 1f : MathF.Min(1f, NormalizedTime + (Stage.DeltaTime / Duration));
        ShowFrame();
        if (NormalizedTime >= 1f)
        {
            _current = null;
        }

        // A notifier's action may start the next play (or park this object); it runs last.
        foreach (var notifier in EndNotifiers.ToArray())
        {
            notifier.StateUpdate(NormalizedTime);
        }
    }

    private void ShowFrame()
    {
        if (Target is null || Frames.Count == 0 || _current is null)
        {
            return;
        }

        var forward = _states[_current];
        var index = Math.Min(Frames.Count - 1, (int)(NormalizedTime * Frames.Count));
        Target.Texture = Frames[forward ? index : Frames.Count - 1 - index];
    }
}

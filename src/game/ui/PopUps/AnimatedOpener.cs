using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>Animated show and hide of a panel through its animator's bool parameter.</summary>
public sealed class AnimatedOpener : Component
{
    public PanelAnimator? _animatorOpacity;
    public string _parameterName = "Activate";
    public bool _appearOnEnable = true;

    /// <summary>
    /// Plays the panel in or out; <paramref name="callback"/> runs when the animation ends, or at
    /// once when there is no animator end behaviour to wait for.
    /// </summary>
    public void SetActive(bool state, Action? callback)
    {
        if (_animatorOpacity?.GetBehaviour() is { } end)
        {
            end.EndAction = callback;
        }
        else
        {
            callback?.Invoke();
        }
        _animatorOpacity?.SetBool(_parameterName, state);
    }

    /// <summary>Drops a pending end callback so it never runs.</summary>
    public void Interrupt()
    {
        if (_animatorOpacity?.GetBehaviour() is { } end)
        {
            end.EndAction = null;
        }
    }

    protected override void OnEnable()
    {
        if (_appearOnEnable)
        {
            SetActive(true, null);
        }
    }
}

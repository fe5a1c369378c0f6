namespace Vostrel.Stitch.Config;

/// <summary>Follows an <see cref="EventScriptable"/> while shown and forwards each raise to <see cref="onRaised"/>.</summary>
public sealed class EventScriptableListener : ListenerComponent
{
    public EventScriptable? trackingEvent;

    public SignalEvent onRaised { get; } = new();

    public void Raise() => onRaised.Invoke();

    protected override void Register() => trackingEvent?.AddListener(this);

    protected override void Unregister() => trackingEvent?.RemoveListener(this);
}

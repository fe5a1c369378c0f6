namespace Vostrel.Stitch.Config;

/// <summary>Follows a <see cref="DateTimeScriptable"/>; without one it follows the shared clock asset "CurrentTime".</summary>
public sealed class DateTimeListener : ListenerComponent, IValueListener<DateTime>
{
    public DateTimeEvent OnValueChange { get; } = new();

    public DateTimeScriptable? _value;

    /// <summary>Bound to a control: writes the asset.</summary>
    public void OnChange(DateTime value)
    {
        if (_value is not null)
        {
            _value.Value = value;
        }
    }

    public void Apply(DateTime value) => OnValueChange.Invoke(value);

    protected override void Register()
    {
        _value ??= BuiltInAssets.CurrentTime;
        _value.AddListener(this);
        Apply(_value.Value);
    }

    protected override void Unregister() => _value?.RemoveListener(this);
}

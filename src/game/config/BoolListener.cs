namespace Vostrel.Stitch.Config;

/// <summary>Follows a <see cref="BoolScriptable"/>: forwards the value, its negation and, if asked, into a toggle.</summary>
public sealed class BoolListener : ListenerComponent, IValueListener<bool>
{
    public BoolEvent OnValueChange { get; } = new();

    public BoolEvent OnValueInverseChange { get; } = new();

    public BoolScriptable? _value;

    public bool SetToThisText;

    /// <summary>The toggle on this listener's object, if any.</summary>
    public IToggleView? Toggle;

    /// <summary>Bound to a control: writes the asset.</summary>
    public void OnChange(bool value)
    {
        if (_value is not null)
        {
            _value.Value = value;
        }
    }

    public void Apply(bool value)
    {
        OnValueChange.Invoke(value);
        OnValueInverseChange.Invoke(!value);
        if (SetToThisText && Toggle is not null)
        {
            Toggle.IsOn = value;
        }
    }

    protected override void Register()
    {
        if (_value is null)
        {
            return;
        }
        _value.AddListener(this);
        Apply(_value.Value);
    }

    protected override void Unregister() => _value?.RemoveListener(this);
}

/*
 * Holds a bool that is loaded from the settings store on the first read, not in the constructor,
 * and written back when it changes.
 */
using Vostrel.Engine.Settings;

namespace Vostrel.Stitch.Config;

/// <summary>A shared bool, kept in the settings store under its name (1 or 0) when <see cref="SaveAndLoad"/>.</summary>
public sealed class BoolScriptable : ScriptableValue<bool>
{
    private readonly SettingsStore? _settings;
    private bool _value;
    private bool _initted;

    public BoolScriptable(string name, SettingsStore? settings, bool value = false) : base(name)
    {
        _settings = settings;
        _value = value;
    }

    public bool SaveAndLoad { get; set; } = true;

    public override bool Value
    {
        get
        {
            if (SaveAndLoad && !_initted && _settings is not null)
            {
                _initted = true;
                // Replaces the constructor's value; a stored number other than 1 reads as false.
                _value = _settings.GetInt(Name) == 1;
            }
            return _value;
        }
        set
        {
            // Comparing through the getter loads the stored value first, so even a write before
            // any read is checked against the store.
            if (value == Value)
            {
                return;
            }
            _value = value;
            if (SaveAndLoad)
            {
                _settings?.SetInt(Name, value ? 1 : 0);
            }
            Raise();
        }
    }
}

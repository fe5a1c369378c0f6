/*
 * While SaveAndLoad is on, loads the number on first read and stores each changed value before
 * telling the listeners.
 */
using Vostrel.Engine.Settings;

namespace Vostrel.Stitch.Config;

/// <summary>A shared int, kept in the settings store under its name when <see cref="SaveAndLoad"/>.</summary>
public sealed class IntScriptable : ScriptableValue<int>
{
    private readonly SettingsStore? _settings;
    private int _value;
    private bool _initted;

    public IntScriptable(string name, SettingsStore? settings, int value = 0) : base(name)
    {
        _settings = settings;
        _value = value;
    }

    public bool SaveAndLoad { get; set; } = true;

    public override int Value
    {
        get
        {
            if (SaveAndLoad && !_initted && _settings is not null)
            {
                _initted = true;
                _value = _settings.GetInt(Name);
            }
            return _value;
        }
        set
        {
            // Compares through the getter, so the stored number loads first and an equal value
            // neither writes nor raises.
            if (value == Value)
            {
                return;
            }
            _value = value;
            if (SaveAndLoad)
            {
                _settings?.SetInt(Name, value);
            }
            // Must follow the assignment, because Raise reads Value again to pass it on.
            Raise();
        }
    }
}

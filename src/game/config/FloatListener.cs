/*
 * Passes a shared float to its event and optionally to a text, starting with the value held at
 * registration.
 */
using System.Globalization;

namespace Vostrel.Stitch.Config;

/// <summary>Follows a <see cref="FloatScripatable"/>: forwards the value and, if asked, shows it rounded down.</summary>
public sealed class FloatListener : ListenerComponent, IValueListener<float>
{
    public FloatEvent OnValueChange { get; } = new();

    public FloatScripatable? _value;

    public bool SetToThisText;

    public ITextView? Text;

    public void Apply(float value)
    {
        OnValueChange.Invoke(value);
        if (SetToThisText && Text is not null)
        {
            // Floor goes toward negative infinity: 2.9 shows as 2, -0.5 as -1.
            Text.Text = Math.Floor(value).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Register()
    {
        if (_value is null)
        {
            return;
        }
        _value.AddListener(this);
        // Pushes the current value at once, so targets need not wait for the next write.
        Apply(_value.Value);
    }

    protected override void Unregister() => _value?.RemoveListener(this);
}

using System.Globalization;

namespace Vostrel.Stitch.Config;

/// <summary>Follows an <see cref="IntScriptable"/>: forwards the value and, if asked, shows it in a text.</summary>
public sealed class IntListener : ListenerComponent, IValueListener<int>
{
    public IntEvent OnValueChange { get; } = new();

    public IntScriptable? _value;

    public bool SetToThisText;

    /// <summary>Format of the shown value ({0} is the value); empty shows the plain number.</summary>
    public string TextFormat = "";

    public ITextView? Text;

    public void Apply(int value)
    {
        OnValueChange.Invoke(value);
        if (SetToThisText && Text is not null)
        {
            Text.Text = string.IsNullOrEmpty(TextFormat)
                ? value.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, TextFormat, value).Replace("\r", "\n", StringComparison.Ordinal);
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

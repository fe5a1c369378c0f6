using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>A two-state button: shows <see cref="ImgOn"/> or <see cref="ImgOff"/> and colours its back by the state.</summary>
public sealed class ToggleButton : Component
{
    public SceneObject? ImgOn;
    public SceneObject? ImgOff;
    public Image? Back;
    public ThemeColor BackOn = ColorRole.Accent;
    public ThemeColor BackOff = ColorRole.Neutral;
    public bool _isEnabled = true;

    /// <summary>The switch that shows the state as well, when the button has one.</summary>
    public SwitchLook? Look;

    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            Render();
        }
    }

    public void OnToggle() => IsEnabled = !_isEnabled;

    protected override void OnEnable() => Render();

    private void Render()
    {
        ImgOn?.SetActive(_isEnabled);
        ImgOff?.SetActive(!_isEnabled);
        if (Back is not null)
        {
            ThemedColor.Paint(Back, _isEnabled ? BackOn : BackOff);
        }

        Look?.Show(_isEnabled);
    }
}

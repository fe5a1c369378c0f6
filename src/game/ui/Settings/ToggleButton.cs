using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>A two-state button: shows <see cref="ImgOn"/> or <see cref="ImgOff"/> and colours its back by the state.</summary>
public sealed class ToggleButton : Component
{
    public SceneObject? ImgOn;
    public SceneObject? ImgOff;
    public Image? Back;
    public Color32 BackOn = new(70, 140, 230, 255);
    public Color32 BackOff = new(150, 150, 160, 255);
    public bool _isEnabled = true;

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
        Back?.Color = _isEnabled ? BackOn : BackOff;
    }
}

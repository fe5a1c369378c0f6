using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Library;

/// <summary>A section button: shows its section when opened, hides it when closed, and colours itself.</summary>
public class TabOpener : Component
{
    public SceneObject? ObjTab;

    public Graphic? GraphicButton;

    public SceneObject? ButtonOn;

    public SceneObject? ButtonOff;

    public Color32 ColorButtonActive = Colors.White;

    public Color32 ColorButtonInactive = Colors.Gray;

    /// <summary>The opener shows and hides <see cref="ObjTab"/>.</summary>
    public bool ControlTab = true;

    public RectTransform? _transformButton;

    public bool IsOpen { get; private set; }

    public virtual void SetActive(bool state, Action? callback)
    {
        IsOpen = state;
        if (ObjTab is not null && ControlTab)
        {
            ObjTab.SetActive(state);
        }
        if (GraphicButton is not null)
        {
            GraphicButton.Color = state ? ColorButtonActive : ColorButtonInactive;
        }
        if (ButtonOn is not null && ButtonOff is not null)
        {
            ButtonOn.SetActive(state);
            ButtonOff.SetActive(!state);
        }
        callback?.Invoke();
    }
}

using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Screen.Boosters;

/// <summary>The tab opener of the boosters bar: shows or hides the bar, and the bar's button is pressable exactly while open.</summary>
public sealed class BoosterOpener : Component
{
    /// <summary>The section it shows.</summary>
    public SceneObject? ObjTab { get; set; }

    public Graphic? GraphicButton { get; set; }

    public SceneObject? ButtonOn { get; set; }

    public SceneObject? ButtonOff { get; set; }

    public Color32 ColorButtonActive { get; set; } = Colors.White;

    public Color32 ColorButtonInactive { get; set; } = new(160, 160, 160, 255);

    /// <summary>The opener shows and hides <see cref="ObjTab"/>.</summary>
    public bool ControlTab { get; set; } = true;

    /// <summary>The booster button whose pressability follows the state.</summary>
    public Button? BoosterButton { get; set; }

    public bool IsOpen { get; private set; }

    public void SetActive(bool state, Action? callback)
    {
        IsOpen = state;
        if (ObjTab is { } tab && ControlTab)
        {
            tab.SetActive(state);
        }
        if (GraphicButton is { } graphic)
        {
            graphic.Color = state ? ColorButtonActive : ColorButtonInactive;
        }
        if (ButtonOn is { } on && ButtonOff is { } off)
        {
            on.SetActive(state);
            off.SetActive(!state);
        }
        if (BoosterButton is { } button)
        {
            button.Interactable = state;
        }
        callback?.Invoke();
    }
}

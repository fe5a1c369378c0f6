/*
 * Applies one open-or-closed state to a section button: SetActive records it, then updates the
 * section, the button's tint and the on/off pair wherever their references are set. TabViewBase
 * closes its current opener before opening the next, so an opener knows nothing of its siblings.
 */
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>A section button: shows its section when opened, hides it when closed, and colours itself.</summary>
public class TabOpener : Component
{
    public SceneObject? ObjTab;

    public Graphic? GraphicButton;

    public SceneObject? ButtonOn;

    public SceneObject? ButtonOff;

    public ThemeColor ColorButtonActive = Colors.White;

    public ThemeColor ColorButtonInactive = Colors.Gray;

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
            ThemedColor.Paint(GraphicButton, state ? ColorButtonActive : ColorButtonInactive);
        }
        // The two objects swap only as a pair; with one of them missing, neither is touched.
        if (ButtonOn is not null && ButtonOff is not null)
        {
            ButtonOn.SetActive(state);
            ButtonOff.SetActive(!state);
        }
        // Runs last, so the callback sees IsOpen and the visuals already changed.
        callback?.Invoke();
    }
}

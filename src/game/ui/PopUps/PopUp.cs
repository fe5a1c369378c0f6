using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>An inner panel of a window, with its own confirm and decline.</summary>
public sealed class PopUp : Component
{
    public Action? Confirm;
    public Action? Decline;

    public void ConfirmClicked()
    {
        Confirm?.Invoke();
        SceneObject.Destroy();
    }

    public void DeclineClicked()
    {
        Decline?.Invoke();
        SceneObject.Destroy();
    }
}

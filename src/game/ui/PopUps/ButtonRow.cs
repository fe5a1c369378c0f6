using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>Places a window's confirm button in the middle when its decline button is hidden, beside it otherwise.</summary>
public sealed class ButtonRow : Component
{
    public SceneObject? Confirm;
    public SceneObject? Decline;

    /// <summary>Distance of each button's centre from the middle when both are shown.</summary>
    public float Offset = 200f;

    protected override void LateUpdate()
    {
        if (Confirm is null)
        {
            return;
        }
        var both = Decline is { ActiveSelf: true };
        var position = Confirm.Rect.AnchoredPosition;
        Confirm.Rect.AnchoredPosition = new Vector2(both ? Offset : 0, position.Y);
    }
}

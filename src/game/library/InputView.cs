using Vostrel.Engine.Scene;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// Forwards the back key (Escape) to the library controller above it. It listens after every panel
/// of the frame has, so a window on screen takes the key first: one press never closes a window and
/// asks the next question too.
/// </summary>
public sealed class InputView : Component
{
    private MenuController? _controller;

    /// <summary>The pop-up queue; while it has a window on screen the key belongs to that window.</summary>
    public PopUpManager? Windows { get; set; }

    protected override void LateUpdate()
    {
        if (Windows?.CurrentWindow is not null || !BackKey.Take(Stage))
        {
            return;
        }
        _controller ??= SceneObject.GetComponentInParent<MenuController>();
        _controller?.BackPressed();
    }
}

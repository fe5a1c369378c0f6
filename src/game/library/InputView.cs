using Vostrel.Engine.Input;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// Forwards the back key (Escape) to the library controller above it, when nothing in front took
/// it: it answers in the frame after the press, once every window and panel of that frame had its
/// turn, so one press never closes a window and asks the next question too.
/// </summary>
public sealed class InputView : Component
{
    private MenuController? _controller;
    private CancelEventData? _heard;

    /// <summary>The pop-up queue; while it has a window on screen the key belongs to that window.</summary>
    public PopUpManager? Windows { get; set; }

    protected override void Update()
    {
        var key = _heard;
        _heard = null;
        if (key is not { Used: false } || Windows?.CurrentWindow is not null)
        {
            return;
        }
        key.Used = true;
        _controller ??= SceneObject.GetComponentInParent<MenuController>();
        _controller?.BackPressed();
    }

    protected override void LateUpdate()
    {
        if (Stage.Input.GetKeyDown(Key.Escape))
        {
            _heard = BackKey.Of(Stage);
        }
    }
}

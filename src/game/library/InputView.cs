using Vostrel.Engine.Input;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Library;

/// <summary>Forwards the back key (Escape) to the library controller above it.</summary>
public sealed class InputView : Component
{
    private MenuController? _controller;

    protected override void Update()
    {
        if (!Stage.Input.GetKeyDown(Key.Escape))
        {
            return;
        }
        _controller ??= SceneObject.GetComponentInParent<MenuController>();
        _controller?.BackPressed();
    }
}

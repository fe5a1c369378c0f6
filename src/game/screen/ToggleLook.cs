using Vostrel.Engine.Animation;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>How a mode button shows its state: the animator flag "BtnState" and its switch.</summary>
internal static class ToggleLook
{
    public const string Flag = "BtnState";

    public static void Show(Animator? animator, SwitchLook? look, bool state)
    {
        animator?.SetBool(Flag, state);
        look?.Show(state);
    }
}

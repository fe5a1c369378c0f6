using Vostrel.Engine.Animation;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>How a mode button shows its state: the animator flag "BtnState" and the button's colour.</summary>
internal static class ToggleLook
{
    public const string Flag = "BtnState";

    public static readonly Color32 On = new(70, 140, 230, 255);
    public static readonly Color32 Off = new(150, 150, 160, 255);

    public static void Show(Animator? animator, Image? background, bool state)
    {
        animator?.SetBool(Flag, state);
        if (background is not null)
        {
            background.Color = state ? On : Off;
        }
    }
}

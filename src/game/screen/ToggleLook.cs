using Vostrel.Engine.Animation;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>How a mode button shows its state: the animator flag "BtnState" and the button's colour.</summary>
internal static class ToggleLook
{
    public const string Flag = "BtnState";

    public static readonly ThemeColor On = ColorRole.Primary;
    public static readonly ThemeColor Off = ColorRole.Neutral;

    public static void Show(Animator? animator, Image? background, bool state)
    {
        animator?.SetBool(Flag, state);
        if (background is not null)
        {
            ThemedColor.Paint(background, state ? On : Off);
        }
    }
}

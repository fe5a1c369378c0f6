using System.Globalization;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Boosters;

namespace Vostrel.Stitch.Screen.Boosters;

/// <summary>One button of the boosters bar: its stock label, background and active state.</summary>
public sealed class BoosterItem : Component, IBoosterButton
{
    public BoosterType boosterType { get; set; }

    public Button? Button { get; set; }

    /// <summary>True: inactive means not pressable; false: inactive means tinted.</summary>
    public bool disableBtn { get; set; } = true;

    public Color32 activeColor { get; set; } = Colors.White;

    public Color32 deactivatedColor { get; set; } = Colors.Black;

    /// <summary>The graphic tinted when <see cref="disableBtn"/> is off; the button's graphic when not set.</summary>
    public Graphic? TintTarget { get; set; }

    public Text? AmountLabel { get; set; }

    public Image? Background { get; set; }

    public Color32 usualColor { get; set; } = Colors.White;

    public Color32 zeroAmountColor { get; set; } = Colors.FromHex("#F2B233");

    /// <summary>The badge behind the stock label, coloured by whether there is stock; none leaves the label bare.</summary>
    public Image? Badge { get; set; }

    public Color32 BadgeColor { get; set; } = Colors.Black;

    /// <summary>The badge's colour at zero stock, when a press offers more.</summary>
    public Color32 BadgeEmptyColor { get; set; } = Colors.FromHex("#F2B233");

    public void SetActive(bool state)
    {
        if (Button is not { } button)
        {
            return;
        }
        if (disableBtn)
        {
            button.Interactable = state;
        }
        else if ((TintTarget ?? button.TargetGraphic) is { } graphic)
        {
            graphic.Color = state ? activeColor : deactivatedColor;
        }
    }

    public void SetAmount(int amount)
    {
        if (AmountLabel is { } label)
        {
            label.Content = amount != 0 ? amount.ToString(CultureInfo.InvariantCulture)
                : boosterType == BoosterType.Tips ? "AD" : "+";
        }
        if (Background is { } background)
        {
            background.Color = amount != 0 ? usualColor : zeroAmountColor;
        }
        Badge?.Color = amount != 0 ? BadgeColor : BadgeEmptyColor;
    }
}

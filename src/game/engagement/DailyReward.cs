using System.Globalization;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>One day of the daily row: its number, reward, and whether it was given or is today's.</summary>
public sealed class DailyReward : Component
{
    public static readonly Color32 GivenColour = Colors.FromHex("#9A918A");
    public static readonly Color32 AvailableColour = Colors.FromHex("#E08A2E");
    public static readonly Color32 ComingColour = Colors.FromHex("#5B7DB1");

    public Button? btn;
    public SceneObject? adsGO;
    public Text? amountTxt;
    public Text? daysTxt;

    /// <summary>The reward's currency; hidden without one.</summary>
    public Text? icon;

    public Image? background;

    public bool Given { get; private set; }

    public bool Available { get; private set; }

    public void SetDay(int day, int amount, string? currency, bool given, bool available, bool videoGoesWithClaim)
    {
        daysTxt?.Content = string.Format(CultureInfo.InvariantCulture, "Day {0}", day);
        amountTxt?.Content = amount.ToString("0", CultureInfo.InvariantCulture);
        if (icon is not null)
        {
            icon.Content = currency ?? "";
            icon.SceneObject.SetActive(currency is not null);
        }
        btn?.Interactable = available;
        adsGO?.SetActive(available && videoGoesWithClaim);
        Given = given;
        Available = available;
        background?.Color = available ? AvailableColour : given ? GivenColour : ComingColour;
    }
}

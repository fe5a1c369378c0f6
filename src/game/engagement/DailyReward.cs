using System.Globalization;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>One day of the daily row: its number, reward, and whether it was given or is today's.</summary>
public sealed class DailyReward : Component
{
    // Given days sit back, days to come wear a wash of the primary colour, and today's is framed in it.
    public static readonly ColorRole GivenColour = ColorRole.SurfaceSunken;
    public static readonly ColorRole AvailableColour = ColorRole.Primary;
    public static readonly ColorRole ComingColour = ColorRole.PrimarySoft;

    public Button? btn;
    public SceneObject? adsGO;
    public Text? amountTxt;
    public Text? daysTxt;

    /// <summary>The reward's currency; hidden without one.</summary>
    public Text? icon;

    public Image? background;

    /// <summary>The plain face inside today's frame, under the texts; hidden on other days.</summary>
    public SceneObject? face;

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
        if (background is not null)
        {
            ThemedColor.Paint(background, available ? AvailableColour : given ? GivenColour : ComingColour);
        }

        face?.SetActive(available);
    }
}

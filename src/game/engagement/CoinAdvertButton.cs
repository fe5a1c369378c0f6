using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>The lobby's coin video: a small green button beside the coins, on while a coin video is offered.</summary>
public static class CoinAdvertButton
{
    public const string Name = "CoinsAdvert";
    public static readonly Vector2 Size = new(150, 110);

    /// <summary>
    /// Builds the button under <paramref name="bar"/>, its right edge <paramref name="right"/> canvas
    /// units from the bar's right; <paramref name="connect"/> hands it the run's adverts and account.
    /// </summary>
    public static AdsButton Build(SceneObject bar, float right, Action<AdsButton> connect)
    {
        ArgumentNullException.ThrowIfNull(bar);
        ArgumentNullException.ThrowIfNull(connect);
        var holder = bar.AddChild(Name);
        holder.Rect.Place(new Vector2(1, 0.5f), Size, new Vector2(-right, 0), new Vector2(1, 0.5f));
        var offer = holder.AddChild("Offer");
        offer.Rect.Stretch();
        var button = PopUpTemplates.MakeButton(offer, "Button", "", ColorRole.Success);
        button.SceneObject.Rect.Stretch();
        var play = PopUpTemplates.Label(button.SceneObject, "Play", "▶", 40, ColorRole.OnPrimary);
        play.SceneObject.Rect.Stretch(10, 0, 90, 0);
        var icon = Library.LobbyIcon.Add(button.SceneObject, "play", play, ColorRole.OnPrimary, 36).Icon!;
        icon.SceneObject.Rect.Place(new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(16, 0), new Vector2(0, 0.5f));
        var amount = PopUpTemplates.Label(button.SceneObject, "Amount", "", 40, ColorRole.OnPrimary);
        amount.SceneObject.Rect.Stretch(50, 0, 8, 0);
        amount.AutoShrink = true;
        amount.MinFontSize = 24;
        var ads = new AdsButton
        {
            adsActionType = AdsManager.RewardedTypes.Coins,
            button = button,
            objectForActivation = offer,
            amountTxt = amount,
            // A coin video can be watched again as long as the day's limit allows.
            OncePerAvailable = false,
            amountFormat = "+{0}",
        };
        connect(ads);
        holder.AddComponent(ads);
        return ads;
    }
}

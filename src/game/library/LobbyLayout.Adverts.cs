using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

public static partial class LobbyLayout
{
    /// <summary>The play mark on advert buttons.</summary>
    public const string PlayMark = "▶";

    /// <summary>The small badge that tells an advert cell from an album.</summary>
    public const string AdvertBadgeText = "AD";

    private const float FillInset = 4;

    /// <summary>The parts of an album's advert offer: a button that is its own progress bar, and what the adverts unlock.</summary>
    internal sealed record AdsOfferParts(SceneObject Group, AdsButton Button, RectTransform Fill, Text Progress, Text Caption, Text Timer);

    /// <summary>
    /// An album's advert offer: a pill button that plays an advert, filled as far as the adverts
    /// watched go, reading "▶ 1/3", and beside it what they are for ("3 adverts unlock"), or the
    /// waiting time until the next advert.
    /// </summary>
    internal static AdsOfferParts AdsOffer(SceneObject parent, float fontSize)
    {
        var group = parent.AddChild("Ads");
        var pill = Ui.Panel(group, "AdsButton", LobbyColors.AccentSoft);
        Widgets.Round(pill.GetComponent<Image>()!, Radius.Full);
        Ui.Fraction(pill, new Vector2(0, 0.08f), new Vector2(0.4f, 0.92f));
        // The fill is a pill of its own a little inside the button's edge, so that its ends stay round at every length.
        var fill = Ui.Panel(pill, "Fill", ThemeColor.Of(ColorRole.Primary, 90), false);
        Widgets.Round(fill.GetComponent<Image>()!, Radius.Full);
        fill.Rect.Stretch(FillInset, FillInset, FillInset, FillInset);
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        var progress = Ui.Label(pill, "Progress", "", fontSize, TextAlignment.MiddleCenter, true, LobbyColors.Ink);
        progress.SceneObject.Rect.Stretch(8, 0, 8, 0);
        Shrinks(progress, wrap: true);
        var play = Ui.Label(pill, "Play", PlayMark, fontSize, TextAlignment.MiddleLeft, true, LobbyColors.Accent);
        play.SceneObject.Rect.Stretch(14, 0, 0, 0);
        var icon = LobbyIcon.Add(pill, "play", play, LobbyColors.Accent, fontSize * 0.8f);
        icon.Icon!.SceneObject.Rect.Place(new Vector2(0, 0.5f), new Vector2(fontSize * 0.8f, fontSize * 0.8f), new Vector2(14, 0), new Vector2(0, 0.5f));
        var button = pill.AddComponent<Button>();
        var ads = pill.AddComponent<AdsButton>();
        ads.button = button;
        ads.adsActionType = AdsManager.RewardedTypes.AlbumBuy;
        ads.hasTimer = true;

        var caption = Ui.Label(group, "Caption", "", fontSize, TextAlignment.MiddleLeft, false, LobbyColors.Muted);
        Ui.Fraction(caption.SceneObject, new Vector2(0.44f, 0), new Vector2(1, 1));
        Shrinks(caption);
        var timer = Ui.Label(group, "Timer", "", fontSize, TextAlignment.MiddleLeft, false, LobbyColors.Muted);
        Ui.Fraction(timer.SceneObject, new Vector2(0.44f, 0), new Vector2(1, 1));
        Shrinks(timer);
        timer.SceneObject.SetActive(false);
        ads.timerTxt = timer;
        ads.TurnOffIfTimer = caption.SceneObject;
        return new AdsOfferParts(group, ads, fill.Rect, progress, caption, timer);
    }

    /// <summary>Lets a text shrink down to the smallest legible size to fit its box, on one line unless <paramref name="wrap"/>.</summary>
    internal static Text Shrinks(Text text, bool wrap = false)
    {
        text.Wrap = wrap;
        text.AutoShrink = true;
        text.MinFontSize = TypeSize.Minimum;
        return text;
    }

    /// <summary>The two parts of a card in the album lists: the cover above, the lines below it.</summary>
    private static (SceneObject Cover, SceneObject Info) CardParts(SceneObject card)
    {
        // The cover sits on the card's own colour: the pictures have light grounds of their own, and a
        // darker band beside a square cover reads as a gap.
        var cover = Ui.Panel(card, "CoverArea", LobbyColors.Card, false);
        Ui.Fraction(cover, new Vector2(0, InfoShare), new Vector2(1, 1), 18);
        cover.Rect.OffsetMin = new Vector2(18, 0);
        var info = card.AddChild("Info");
        Ui.Fraction(info, new Vector2(0, 0), new Vector2(1, InfoShare), 0);
        info.Rect.OffsetMin = new Vector2(24, 12);
        info.Rect.OffsetMax = new Vector2(-24, -4);
        return (cover, info);
    }

    /// <summary>The "NativeAD" cell: one of the game's own adverts in the shape of an album card.</summary>
    private static SceneObject BuildNativeAdCard()
    {
        var card = new SceneObject("NativeAD");
        var background = card.AddComponent<Image>();
        ThemedColor.Paint(background, LobbyColors.Card);
        Widgets.Round(background, Radius.Large);
        var button = card.AddComponent<Button>();
        var view = card.AddComponent<NativeAdsView>();
        view._button = button;

        var (coverArea, info) = CardParts(card);
        view._icon = Ui.Picture(coverArea, "Icon", null);
        view._icon.PreserveAspect = true;
        var badge = Ui.Panel(card, "AdBadge", LobbyColors.Muted, false);
        Widgets.Round(badge.GetComponent<Image>()!, Radius.Small);
        Ui.Place(badge, new Vector2(1, 1), new Vector2(90, 56), new Vector2(-18, -18), new Vector2(1, 1));
        Ui.Label(badge, "Label", AdvertBadgeText, 32, TextAlignment.MiddleCenter, true, ColorRole.OnPrimary);

        view._title = Ui.Label(info, "Title", "", 44, TextAlignment.MiddleLeft, true);
        Ui.Fraction(view._title.SceneObject, new Vector2(0, 0.64f), new Vector2(1, 1));
        view._description = Ui.Label(info, "Description", "", 32, TextAlignment.MiddleLeft, false, LobbyColors.Muted);
        Ui.Fraction(view._description.SceneObject, new Vector2(0, 0.34f), new Vector2(1, 0.64f));
        Shrinks(view._title, wrap: true);
        Shrinks(view._description, wrap: true);
        var action = Ui.Button(info, "CallToAction", NativeAdsView.OpenText, LobbyColors.Accent, ColorRole.OnPrimary, 34, view.Open);
        Ui.Fraction(action.SceneObject, new Vector2(0, 0.04f), new Vector2(1, 0.32f));
        Widgets.Round(action.GetComponent<Image>()!, Radius.Medium);
        view._callToAction = action.SceneObject.GetComponentInChildren<Text>(true);
        if (view._callToAction is { } label)
        {
            Shrinks(label, wrap: true);
        }
        return card;
    }
}

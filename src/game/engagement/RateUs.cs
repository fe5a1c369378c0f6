using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The rating window: the <see cref="rate"/> panel asks for a rating, the <see cref="review"/>
/// panel (once this version was rated) for a review. Its confirm button sends the player to the
/// project's page.
/// </summary>
public sealed class RateUs : WindowView
{
    public const string RateTitle = "Enjoying " + Shell.GameStart.Title + "?";
    public const string RateText = "A rating on our page helps other stitchers find the game.";
    public const string ReviewTitle = "Thank you for rating!";
    public const string ReviewText = "Tell us in a few words what you like and what we should make better.";

    public SceneObject? rate;
    public SceneObject? review;

    public PromoManager? Promos { get; set; }

    /// <summary>The version last sent to rate ("RatedVersion"), or null.</summary>
    public Func<string?> RatedVersion { get; set; } = static () => null;

    public string Version { get; set; } = "";

    public override void SetData(CallObject callObject)
    {
        base.SetData(callObject);
        if (callObject.data is PromoData promo)
        {
            Promos?.PromoShown(promo);
        }
        var reviewing = RatedVersion() is { } rated && rated == Version;
        rate?.SetActive(!reviewing);
        review?.SetActive(reviewing);
    }

    public static SceneObject Build(Action<RateUs> connect)
    {
        ArgumentNullException.ThrowIfNull(connect);
        var root = new SceneObject(nameof(PopUpType.RateUs));
        root.Rect.Stretch();
        root.AddComponent<Image>().Color = new Color32(0, 0, 0, 150);
        var panel = root.AddChild("Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(920, 700), Vector2.Zero);
        panel.AddComponent<Image>().Color = Colors.FromHex("#FBF6EE");
        var confirm = PopUpTemplates.MakeButton(panel, "Confirm", "Rate", Colors.FromHex("#4E9A6B"));
        confirm.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(360, 140), new Vector2(200, 60), new Vector2(0.5f, 0));
        var decline = PopUpTemplates.MakeButton(panel, "Decline", "Later", Colors.FromHex("#9A918A"));
        decline.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(360, 140), new Vector2(-200, 60), new Vector2(0.5f, 0));
        var view = new RateUs
        {
            confirmBTN = confirm,
            declineBTN = decline,
            rate = Page(panel, "Rate", RateTitle, RateText),
            review = Page(panel, "Review", ReviewTitle, ReviewText),
        };
        root.AddComponent(view);
        connect(view);
        return root;
    }

    private static SceneObject Page(SceneObject panel, string name, string title, string text)
    {
        var page = panel.AddChild(name);
        page.Rect.Stretch(50, 230, 50, 30);
        var ink = Colors.FromHex("#2E2A26");
        PopUpTemplates.Label(page, "Title", title, 62, ink).SceneObject.Rect.Place(new Vector2(0.5f, 1), new Vector2(820, 130), Vector2.Zero, new Vector2(0.5f, 1));
        PopUpTemplates.Label(page, "Text", text, 44, ink).SceneObject.Rect.Stretch(0, 0, 0, 150);
        return page;
    }
}

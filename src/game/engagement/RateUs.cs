using System.Numerics;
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

    /// <summary>The title on the window's band: the question of the panel on view.</summary>
    public Text? Heading;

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
        Heading?.Content = reviewing ? ReviewTitle : RateTitle;
    }

    public static SceneObject Build(Action<RateUs> connect)
    {
        ArgumentNullException.ThrowIfNull(connect);
        var dialog = Dialog.Build(nameof(PopUpType.RateUs), RateTitle, new Vector2(920, 760));
        var confirm = Dialog.AddButton(dialog, "Confirm", "Rate", ButtonKind.Primary, 200);
        var decline = Dialog.AddButton(dialog, "Decline", "Later", ButtonKind.Secondary, -200);
        var view = new RateUs
        {
            confirmBTN = confirm,
            declineBTN = decline,
            Heading = dialog.Title,
            rate = Page(dialog.Body, "Rate", RateText),
            review = Page(dialog.Body, "Review", ReviewText),
        };
        dialog.Root.AddComponent(view);
        connect(view);
        return dialog.Root;
    }

    private static SceneObject Page(SceneObject body, string name, string text)
    {
        var page = body.AddChild(name);
        page.Rect.Stretch();
        Widgets.Label(page, "Text", text, TypeSize.Body, ColorRole.Text, wrap: true);
        return page;
    }
}

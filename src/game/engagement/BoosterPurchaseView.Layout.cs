/*
 * Builds the booster purchase window in code: Make lets through the three types that have a
 * window, has Build assemble the dialog, texts and buttons, then passes the finished view to
 * connect for its account, adverts and configuration. The texts stay templates and the price label
 * stays empty here. Init later works out the price, and UpdateBoosterCount fills the templates and
 * chooses the visible buttons.
 */
using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

public sealed partial class BoosterPurchaseView
{
    public const string WatchVideoText = "Watch a video";
    public const string CloseText = "Close";

    private static readonly ThemeColor InkColour = ColorRole.Text;
    private static readonly ThemeColor BuyColour = ColorRole.Warning;
    private static readonly ThemeColor UseColour = ColorRole.Success;
    private static readonly ThemeColor VideoColour = ColorRole.Accent;
    private static readonly ThemeColor CloseColour = ColorRole.Neutral;

    private static readonly Vector2 ButtonSize = new(560, 130);
    private const float CoinSide = 72;

    /// <summary>
    /// The window of a booster type that has one (shield, cleaners, bombs), handed the run's account,
    /// adverts and configuration by <paramref name="connect"/>; none for the others.
    /// </summary>
    public static SceneObject? Make(BoosterType type, Action<BoosterPurchaseView> connect)
    {
        ArgumentNullException.ThrowIfNull(connect);
        // Build turns no type away: the last arm of its switch gives the bomb texts to whatever is
        // left, so the choice has to be made here.
        if (type is not (BoosterType.ColorProtection or BoosterType.Cleaners or BoosterType.Bombs))
        {
            return null;
        }
        var root = Build(type);
        connect(root.GetComponent<BoosterPurchaseView>()!);
        return root;
    }

    /// <summary>The window of one booster type: its texts, price and the buy, use, video and close buttons.</summary>
    public static SceneObject Build(BoosterType type)
    {
        var dialog = Dialog.Build("Booster" + type, "", new Vector2(900, 1060), buttons: false);
        var root = dialog.Root;
        var panel = dialog.Panel;

        // UpdateBoosterCount formats these texts, and {0} differs between them: the amount in the
        // title, the price in the descriptions, where {1} is the configured bomb amount and {2}
        // the amount. With 3 wrong stitches at 10 coins each, the cleaner window reads "Clean 3
        // wrong stitches" and "Clean them all for 30 coins."
        var view = new BoosterPurchaseView { _boosterType = type };
        (view._strTitle, view._strDescriptionNoBoosters, view._strDescriptionWithBoosters, view.BoosterName) = type switch
        {
            BoosterType.ColorProtection => ("Shield", "Protect this colour from mistakes for {0} coins.", "Use a shield from your stock on this colour.", "Shields"),
            BoosterType.Cleaners => ("Clean {0} wrong stitches", "Clean them all for {0} coins.", "Use a cleaner from your stock to clean {2} wrong stitches.", "Cleaners"),
            _ => ("Bombs", "{1} bombs for {0} coins. A bomb stitches a whole patch at once.", "Use a bomb from your stock, or get {1} more for {0} coins.", "Bombs"),
        };
        view._title = dialog.Title;
        view._description = Place(PopUpTemplates.Label(panel, "Description", "", 46, InkColour), new Vector2(0, -220), new Vector2(800, 190), top: true);
        view._description.AutoShrink = true;

        // The buttons stand at 30, 180, 330 and 480 from the panel's bottom; being 130 high, they
        // leave gaps of 20.
        view._btnBuy = Button(panel, "Buy", "", BuyColour, 330);
        var price = view._btnBuy.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        view._price = price;
        // The price reads as coins: the coin, and the amount beside it, together in the middle.
        var coin = Widgets.Picture(view._btnBuy.SceneObject, "Coin", Library.LobbyArt.Coin);
        coin.PreserveAspect = true;
        coin.SceneObject.Rect.Place(new Vector2(0.5f), new Vector2(CoinSide, CoinSide), new Vector2(-CoinSide, 0));
        price.Alignment = TextAlignment.MiddleLeft;
        // The left inset of 560 / 2 = 280 starts the amount at the button's middle, to the right
        // of the coin.
        price.SceneObject.Rect.Stretch(ButtonSize.X / 2, 0, 0, 0);
        view._btnUse = Button(panel, "Use", "", UseColour, 480);
        view._btnUseText = view._btnUse.SceneObject.FindChild("Label")!.GetComponent<Text>();
        view._adBtn = Button(panel, "Video", WatchVideoText, VideoColour, 180);
        var close = Button(panel, "Close", CloseText, CloseColour, 30);

        // The handlers look up Account and Ads when clicked, so they can be wired before connect
        // has set either.
        view._btnBuy.Clicked += view.OnBuy;
        view._btnUse.Clicked += view.OnUse;
        view._adBtn.Clicked += view.OnAds;
        close.Clicked += view.OnClose;
        root.AddComponent(view);
        return root;
    }

    private static Text Place(Text text, Vector2 position, Vector2 size, bool top)
    {
        text.SceneObject.Rect.Place(new Vector2(0.5f, top ? 1 : 0), size, position, new Vector2(0.5f, top ? 1 : 0));
        return text;
    }

    private static Button Button(SceneObject panel, string name, string label, ThemeColor colour, float y)
    {
        var button = PopUpTemplates.MakeButton(panel, name, label, colour);
        button.SceneObject.Rect.Place(new Vector2(0.5f, 0), ButtonSize, new Vector2(0, y), new Vector2(0.5f, 0));
        return button;
    }
}

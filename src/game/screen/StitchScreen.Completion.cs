using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Screen.Replay;
using Vostrel.Stitch.Sharing;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

// The completion window: confetti and stars over the replay drawn as stitches, the reward and the balance with
// the coin, and Continue as the main button beside Save and Share.
public sealed partial class StitchScreen
{
    private static readonly Color32 Fabric = new(236, 229, 218, 255);

    /// <summary>
    /// The completion window ("Congrats"), hidden, under <paramref name="parent"/>; with share
    /// services it has the share buttons too.
    /// </summary>
    public static Congratulations BuildCompletionWindow(SceneObject parent, IStitchAccount account, Func<GeneralConfig>? generalConfig, ScreenArt art, ShareServices? share = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(art);
        var window = parent.AddChild("Congrats");
        window.Rect.Stretch();
        ThemedColor.Paint(window.AddComponent<Image>(), ColorRole.Scrim);
        var panel = window.AddChild("Panel");
        panel.Rect.Place(new Vector2(0.5f), new Vector2(900, 1340), Vector2.Zero, new Vector2(0.5f));
        Widgets.Round(panel.AddComponent<Image>(), Radius.Large);
        ThemedColor.Paint(panel.GetComponent<Image>()!, PanelColor);
        var title = Label(panel, "Title", "Completed!", 72, Ink);
        title.SceneObject.Rect.Place(new Vector2(0.5f, 1), new Vector2(800, 110), new Vector2(0, -26), new Vector2(0.5f, 1));
        BuildStars(panel, art);

        // The replay is fitted into the origin square; the picture keeps the pattern's aspect and
        // a cross per cell lies over it, so it reads as the stitched canvas.
        var origin = panel.AddChild("Origin");
        origin.Rect.Place(new Vector2(0.5f, 1), new Vector2(640, 640), new Vector2(0, -262), new Vector2(0.5f, 1));
        var frame = origin.AddComponent<Image>();
        frame.Color = Fabric;
        frame.RaycastTarget = false;
        var picture = origin.AddChild("History");
        picture.Rect.Stretch();
        var pictureImage = picture.AddComponent<Image>();
        pictureImage.RaycastTarget = false;
        var crosses = picture.AddChild("Stitches");
        crosses.Rect.Stretch();
        var crossesImage = crosses.AddComponent<Image>();
        crossesImage.Texture = art.CrossTile;
        crossesImage.RaycastTarget = false;

        // The coins won beside the balance they count up into, each with the coin.
        var award = panel.AddChild("Award");
        award.Rect.Place(new Vector2(0.5f, 1), new Vector2(300, 100), new Vector2(-180, -928), new Vector2(0.5f, 1));
        CoinRow(award, art, Label(award, "Text", "", 60, ColorRole.Coin));
        var coins = panel.AddChild("Coins");
        coins.Rect.Place(new Vector2(0.5f, 1), new Vector2(300, 100), new Vector2(180, -928), new Vector2(0.5f, 1));
        var coinsValue = Label(coins, "Value", "", 52, Ink);
        CoinRow(coins, art, coinsValue);

        var hashtag = Label(panel, "Hashtag", "", 40, ColorRole.MutedText);
        hashtag.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(600, 70), new Vector2(0, 190), new Vector2(0.5f, 0));

        // Skip lies on the picture's corner while the replay plays; Continue leads back to the lobby.
        var skip = TextButton(origin, "Skip", "Skip", art, new Vector2(1, 0), new Vector2(190, 84), new Vector2(-16, 16), new Vector2(1, 0));
        skip.GetComponentInChildren<Text>()!.FontSize = 34;
        WithIcon(skip, "skip", art, Ink);
        var close = Widgets.Button(panel, "Close", "Continue", ButtonKind.Primary).SceneObject;
        close.Rect.Place(new Vector2(0.5f, 0), new Vector2(360, 130), new Vector2(0, 46), new Vector2(0.5f, 0));
        WithIcon(close, "next", art, ColorRole.OnPrimary, trailing: true);

        var replay = window.AddComponent<HistoryAnimation>();
        replay._transformOrigin = origin;
        replay._imgHistory = pictureImage;
        replay._imgMask = crossesImage;
        replay._objPatternAward = award;
        replay.CoinsLabel = coinsValue;
        replay.CoinsRow = coins;
        replay.Account = account;
        award.SetActive(false);

        var congratulations = window.AddComponent<Congratulations>();
        congratulations.Replay = replay;
        congratulations.SkipButton = skip;
        congratulations.HashtagLabel = hashtag;
        congratulations.Account = account;
        if (generalConfig is not null)
        {
            congratulations.GeneralConfig = generalConfig;
        }

        skip.GetComponent<Button>()!.Clicked += congratulations.Skip;
        close.GetComponent<Button>()!.Clicked += congratulations.Close;
        if (share is not null)
        {
            ShareView.Build(window, panel, origin, replay, art, share, CreateInfoField(window), congratulations.GeneralConfig, account.Refresh);
            // Either side of Continue, clear of the panel's edges.
            foreach (var (name, icon, side) in new[] { (ShareView.SaveButton, "save", -1), (ShareView.ShareButton, "share", 1) })
            {
                if (panel.FindChild(name) is { } button)
                {
                    button.Rect.Place(new Vector2(0.5f, 0), new Vector2(220, 120), new Vector2(side * 306, 51), new Vector2(0.5f, 0));
                    WithIcon(button, icon, art, Ink);
                }
            }

            // A press on the hashtag copies it.
            var copy = Icon(hashtag.SceneObject, "copy", art, ColorRole.MutedText);
            copy.SceneObject.Rect.Place(new Vector2(1, 0.5f), new Vector2(48), Vector2.Zero, new Vector2(1, 0.5f));
        }

        // Over everything, falling through the panel as it opens.
        var confetti = window.AddChild("Confetti");
        confetti.Rect.Stretch();
        confetti.AddComponent<Confetti>().StarTexture = art.Icon("star");

        window.SetActive(false);
        return congratulations;
    }

    private static void BuildStars(SceneObject panel, ScreenArt art)
    {
        var row = panel.AddChild("Stars");
        row.Rect.Place(new Vector2(0.5f, 1), new Vector2(420, 120), new Vector2(0, -132), new Vector2(0.5f, 1));
        var stars = new SceneObject[3];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = row.AddChild("Star");
            float side = i == 1 ? 120 : 96;
            star.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(side), new Vector2((i - 1) * 130, i == 1 ? 8 : -6), new Vector2(0.5f));
            var image = star.AddComponent<Image>();
            image.Texture = art.Icon("star");
            image.RaycastTarget = false;
            ThemedColor.Paint(image, ColorRole.Coin);
            stars[i] = star;
        }

        row.AddComponent<StarsPop>().Stars = stars;
    }

    // The coin before the value, both centred in the row.
    private static void CoinRow(SceneObject row, ScreenArt art, Text value)
    {
        var coin = row.AddChild("Coin");
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(76), new Vector2(10, 0), new Vector2(0, 0.5f));
        var image = coin.AddComponent<Image>();
        image.Texture = art.Icon("coin");
        image.RaycastTarget = false;
        value.SceneObject.Rect.Stretch(left: 100);
        value.Alignment = TextAlignment.MiddleLeft;
    }

    /// <summary>Puts an icon before (or after) the label of a button, the label moved aside for it.</summary>
    internal static void WithIcon(SceneObject button, string icon, ScreenArt art, ThemeColor tint, bool trailing = false)
    {
        ArgumentNullException.ThrowIfNull(button);
        float height = button.Rect.Size.Y;
        float side = height * 0.5f;
        var image = Icon(button, icon, art, tint);
        image.SceneObject.Rect.Place(new Vector2(trailing ? 1 : 0, 0.5f), new Vector2(side), new Vector2((trailing ? -1 : 1) * height * 0.3f, 0), new Vector2(trailing ? 1 : 0, 0.5f));
        if (button.FindChild("Label") is { } label)
        {
            float inset = (height * 0.3f) + side;
            label.Rect.Stretch(trailing ? 12 : inset, 0, trailing ? inset : 12, 0);
        }
    }
}

/*
 * Shows the daily rewards and lets the player claim today's. SetData takes the promo from the
 * request or from Promos, reports it as shown and calls Fill, which reads the day list from the
 * promo's JSON, matches the number of cells to it and marks each day from the account's count of
 * days in a row. Fill also runs on account changes while the window is enabled, so it must stay
 * repeatable. Confirm reads the same JSON and day count again to open the reward window. Build
 * creates the window and hands the view to connect last.
 */
using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Serialization;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The daily reward window: the row of days with their rewards, today's claimable, and the claim
/// button (with a video marker when a video goes with the claim).
/// </summary>
public sealed class DailyView : WindowView
{
    public const string TitleText = "Daily reward";
    public const string ClaimText = "Claim";

    private PromoData? _promoData;
    /// <summary>
    /// Set by SetData when there is no promo to show; the next Update clears it and closes the
    /// window.
    /// </summary>
    private bool _closeNext;

    public SceneObject? parentForDays;
    /// <summary>
    /// Kept in day order: index i holds day i + 1, and Fill adds and removes cells only at the end.
    /// </summary>
    public List<DailyReward> days = [];
    public Button? GetReward;
    public Button? CloseWindow;
    public SceneObject? adsGO;

    public PromoManager? Promos { get; set; }

    public AdsManager? Ads { get; set; }

    /// <summary>
    /// Until this is replaced there is no account, so Fill offers no claim and shows the close
    /// button.
    /// </summary>
    public Func<UserInfo?> Account { get; set; } = static () => null;

    /// <summary>Subscribes and unsubscribes to account changes.</summary>
    public Action<Action>? SubscribeAccount { get; set; } = static a => UserManager.onDetailsChanged += a;

    public Action<Action>? UnsubscribeAccount { get; set; } = static a => UserManager.onDetailsChanged -= a;

    public override void SetData(CallObject callObject)
    {
        base.SetData(callObject);
        // Data of another type casts to null and falls back to the daily promo, just as missing
        // data does.
        _promoData = callObject.data as PromoData ?? Promos?.GetPromoByType(PromoTypes.Daily);
        if (_promoData is null)
        {
            // Closed on the next frame: the queue is still handing this request over.
            _closeNext = true;
            return;
        }
        Promos?.PromoShown(_promoData);
        Fill();
    }

    public void Fill()
    {
        // Without a promo, readable JSON or a row to fill, the cells and buttons stay as they
        // were.
        if (_promoData is null || !JsonRecords.TryFromJson<DailyConfig>(_promoData.jsonString, out var config, out _) || parentForDays is null)
        {
            return;
        }
        while (days.Count > config.rewards.Count)
        {
            days[^1].SceneObject.Destroy();
            days.RemoveAt(days.Count - 1);
        }
        while (days.Count < config.rewards.Count)
        {
            days.Add(BuildDay(parentForDays, days.Count, config.rewards.Count));
        }
        var account = Account();
        var available = account is not null && account.DailyAvailable();
        // Days in a row doubles as the index of the next reward: at 2, days 1 and 2 are given and
        // day 3 is the one to claim, provided the account says a daily reward is available.
        var row = account?.scriptData.DaysInRow ?? 0;
        var video = available && Ads?.IsRewardedAvailable(AdsManager.RewardedTypes.Daily) == true;
        for (var i = 0; i < config.rewards.Count; i++)
        {
            var (amount, currency) = Reward(config.rewards[i]);
            // A day whose wallet holds no positive amount has no currency and is shown as given.
            var given = currency is null || i < row;
            days[i].SetDay(i + 1, amount, currency, given, available && i == row, video);
        }
        // Claim and close occupy the same place in the panel, so exactly one of them may be
        // active.
        GetReward?.SceneObject.SetActive(available);
        CloseWindow?.SceneObject.SetActive(!available);
        adsGO?.SetActive(video);
    }

    /// <summary>The first positive amount among coins, bombs, shields and cleaners; none is amount 0.</summary>
    public static (int Amount, string? Currency) Reward(Wallet wallet)
    {
        ArgumentNullException.ThrowIfNull(wallet);
        // The order decides which reward is shown when a wallet holds several: 0 coins, 2 bombs
        // and 1 shield gives 2 bombs, and the shield is not displayed.
        foreach (var currency in (string[])[Wallet.CoinsKey, Wallet.BombsKey, Wallet.ShieldsKey, Wallet.CleanersKey])
        {
            if (wallet.Get(currency) is var amount and > 0)
            {
                return (amount, currency);
            }
        }
        return (0, null);
    }

    public override void Confirm()
    {
        // A promo that cannot be read or lists no rewards skips the reward window, yet
        // base.Confirm still runs. The count check also keeps the remainder below from dividing by
        // zero.
        if (_promoData is not null && JsonRecords.TryFromJson<DailyConfig>(_promoData.jsonString, out var config, out _) && config.rewards.Count > 0)
        {
            var row = Account()?.scriptData.DaysInRow ?? 0;
            // Wraps the day count into the list: with 7 rewards, 9 gives index 2. C# remainders
            // keep the sign, so the count is added and the remainder taken again; -1 gives 6
            // instead of a negative index.
            var reward = config.rewards[((row % config.rewards.Count) + config.rewards.Count) % config.rewards.Count];
            Promos?.ShowRewardWindow(reward.FromWalletToArray(), SceneObject.Parent);
        }
        base.Confirm();
    }

    protected override void Update()
    {
        if (_closeNext)
        {
            // Cleared before closing so that the close is requested once.
            _closeNext = false;
            Close();
            return;
        }
        base.Update();
    }

    protected override void OnEnable() => SubscribeAccount?.Invoke(Fill);

    /// <summary>
    /// Both calls pass Fill of this same instance; such delegates compare equal, so this removes
    /// what OnEnable added.
    /// </summary>
    protected override void OnDisable() => UnsubscribeAccount?.Invoke(Fill);

    private const float FrameWidth = 8;

    private static DailyReward BuildDay(SceneObject parent, int index, int count)
    {
        var cell = parent.AddChild("Day" + (index + 1));
        // Each cell takes an equal share of the row: with 7 days, the third spans 2/7 to 3/7 of
        // the width. The offsets below trim 6 from either side, leaving 12 between neighbours.
        var width = 1f / Math.Max(1, count);
        cell.Rect.AnchorMin = new Vector2(width * index, 0);
        cell.Rect.AnchorMax = new Vector2(width * (index + 1), 1);
        cell.Rect.OffsetMin = new Vector2(6, 0);
        cell.Rect.OffsetMax = new Vector2(-6, 0);
        var background = Widgets.Round(cell.AddComponent<Image>(), Radius.Small);
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = background;
        // A day that cannot be claimed yet tells so by its colour; dimmed as well, its white texts would not read.
        button.DisabledColor = Colors.White;
        var day = cell.AddComponent<DailyReward>();
        day.background = background;
        day.btn = button;
        // Added before the texts so that they draw over it. Its inset of FrameWidth leaves 8 units
        // of the background visible all round, which makes today's frame once SetDay activates the
        // face.
        var face = Widgets.Panel(cell, "Face", ColorRole.Surface, raycast: false);
        face.Rect.Stretch(FrameWidth, FrameWidth, FrameWidth, FrameWidth);
        Widgets.Round(face.GetComponent<Image>()!, Radius.Small / 2);
        face.SetActive(false);
        day.face = face;
        day.daysTxt = Line(cell, "Day", 30, 0.75f, 1f);
        day.amountTxt = Line(cell, "Amount", 44, 0.4f, 0.75f);
        day.icon = Line(cell, "Icon", 26, 0.15f, 0.4f);
        return day;
    }

    private static Text Line(SceneObject cell, string name, float size, float from, float to)
    {
        var text = PopUpTemplates.Label(cell, name, "", size, ColorRole.Text);
        text.SceneObject.Rect.AnchorMin = new Vector2(0, from);
        text.SceneObject.Rect.AnchorMax = new Vector2(1, to);
        text.SceneObject.Rect.OffsetMin = Vector2.Zero;
        text.SceneObject.Rect.OffsetMax = Vector2.Zero;
        text.AutoShrink = true;
        return text;
    }

    /// <summary>The daily window: the title, the row of days, the claim and close buttons.</summary>
    public static SceneObject Build(Action<DailyView> connect)
    {
        ArgumentNullException.ThrowIfNull(connect);
        var dialog = Dialog.Build(nameof(PopUpType.Daily), TitleText, new Vector2(1000, 760), buttons: false);
        var root = dialog.Root;
        var panel = dialog.Panel;
        var row = panel.AddChild("Days");
        row.Rect.Stretch(30, 230, 30, Spacing.Medium + Dialog.HeaderHeight + Spacing.Large);
        var claim = PopUpTemplates.MakeButton(panel, "Claim", ClaimText, ColorRole.Success);
        claim.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(420, 140), new Vector2(0, 50), new Vector2(0.5f, 0));
        var close = PopUpTemplates.MakeButton(panel, "Close", "Close", ColorRole.Neutral);
        close.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(420, 140), new Vector2(0, 50), new Vector2(0.5f, 0));
        // The video tag on a pill of its own, so its small type reads on any button colour.
        var video = claim.SceneObject.AddChild("VideoTag");
        video.Rect.Place(new Vector2(1, 1), new Vector2(120, 44), new Vector2(-10, -5), new Vector2(1, 1));
        ThemedColor.Paint(Widgets.Round(video.AddComponent<Image>(), Radius.Full), ColorRole.Surface);
        PopUpTemplates.Label(video, "Video", "video", 30, ColorRole.Text).SceneObject.Rect.Stretch();
        // The claim button fills two roles: confirmBTN for the base window and GetReward for Fill,
        // which shows or hides it.
        var view = new DailyView
        {
            confirmBTN = claim,
            parentForDays = row,
            GetReward = claim,
            CloseWindow = close,
            adsGO = video,
        };
        view.closeButtons.Add(close);
        root.AddComponent(view);
        connect(view);
        return root;
    }
}

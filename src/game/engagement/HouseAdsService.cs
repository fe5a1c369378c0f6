/*
 * Builds advert cards and banner strips as scene objects under one layer and times them with the
 * step scheduler. All three formats draw their content from NextCreative, so they share one turn
 * counter. A rewarded video runs as the PlayVideo task, and both its natural end and its close
 * button go through EndVideo, which reports the result. An interstitial must be loaded before it
 * shows, and closing it schedules the next load. Banners are built hidden, then kept and toggled
 * by position, with RaiseRectChanged raised after the state that GetBannerOffset reads has been
 * updated.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Tasks;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The desktop's advert service: the game's own adverts for its albums, drawn over the game on
/// <see cref="Layer"/>. A rewarded video is a full-window card with a countdown and a progress bar
/// that may be closed early (not rewarded); an interstitial is a card whose close button appears
/// after <see cref="InterstitialCloseDelay"/> seconds; a banner is a strip at the top or bottom.
/// </summary>
public sealed class HouseAdsService : AdsServiceBase
{
    public const float VideoSeconds = 15f;
    public const float InterstitialCloseDelay = 3f;
    public const float BannerHeight = 150f;
    public const float ResultDelay = 0.2f;
    public const string CloseText = "Close";
    public const string RewardText = "Watch to the end for your reward";
    public const string AdvertText = "Advert";
    public const string OpenText = "See the album";

    private readonly SceneObject _layer;
    private readonly StepScheduler _tasks;
    private readonly Func<IReadOnlyList<HouseAdCreative>> _creatives;
    private readonly Dictionary<string, SceneObject> _banners = [];
    /// <summary>
    /// Has the same keys as _banners. A strip can exist here as false, which means fetched but not
    /// on screen.
    /// </summary>
    private readonly Dictionary<string, bool> _bannerIsShown = [];
    private bool _isInitialized;
    private bool _interstitialLoaded;
    /// <summary>
    /// Counts creatives handed out across videos, interstitials and banners; NextCreative reduces
    /// it to an index.
    /// </summary>
    private int _next;

    public HouseAdsService(SceneObject layer, StepScheduler tasks, Func<IReadOnlyList<HouseAdCreative>> creatives)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ArgumentNullException.ThrowIfNull(tasks);
        ArgumentNullException.ThrowIfNull(creatives);
        _layer = layer;
        _tasks = tasks;
        _creatives = creatives;
    }

    public SceneObject Layer => _layer;

    /// <summary>The cover of an album by its id (its first pattern's picture), or none.</summary>
    public Func<int, Core.Analysis.PatternPicture?>? Covers { get; set; }

    /// <summary>Acts on a creative the player chose (opens its album); without it cards and banners offer nothing.</summary>
    public Action<HouseAdCreative>? Open { get; set; }

    /// <summary>The rewarded video on screen, or null.</summary>
    public SceneObject? Video { get; private set; }

    /// <summary>The interstitial on screen, or null.</summary>
    public SceneObject? Interstitial { get; private set; }

    /// <summary>Seconds the video on screen has run.</summary>
    public float VideoElapsed { get; private set; }

    public override void Init(bool testing) => _isInitialized = true;

    public override bool IsInitialized() => _isInitialized;

    // A house advert is always at hand, but only one video plays at a time.
    public override bool IsRewardedAvailable() => _isInitialized && Video is null;

    /// <summary>
    /// Nothing to load ahead: ShowRewardedAd builds the card from the creatives at hand.
    /// </summary>
    public override void FetchRewardedAd()
    {
    }

    public override void ShowRewardedAd(Action? onSuccess, Action? onFailure)
    {
        // When no video can start, neither callback runs, so callers that wait for a result need
        // to ask IsRewardedAvailable first.
        if (!IsRewardedAvailable())
        {
            return;
        }
        var creative = NextCreative();
        var (root, panel) = Card("RewardedVideo", creative);
        var bar = panel.AddChild("Progress");
        bar.Rect.Place(new Vector2(0.5f, 0), new Vector2(760, 30), new Vector2(0, 200), new Vector2(0.5f, 0));
        ThemedColor.Paint(bar.AddComponent<Image>(), ColorRole.Track);
        var fill = bar.AddChild("Fill");
        fill.Rect.AnchorMin = Vector2.Zero;
        // The fill has no size of its own and follows its anchors, so PlayVideo moves the bar by
        // setting the right anchor to the share played, from 0 to 1.
        fill.Rect.AnchorMax = new Vector2(0, 1);
        fill.Rect.Pivot = Vector2.Zero;
        fill.Rect.SizeDelta = Vector2.Zero;
        ThemedColor.Paint(fill.AddComponent<Image>(), ColorRole.Success);
        var countdown = Label(panel, "Countdown", VideoSeconds.ToString("0", CultureInfo.InvariantCulture), 60);
        countdown.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(760, 80), new Vector2(0, 240), new Vector2(0.5f, 0));
        Label(panel, "Hint", RewardText, 40).SceneObject.Rect.Place(new Vector2(0.5f, 1), new Vector2(760, 60), new Vector2(0, -40), new Vector2(0.5f, 1));
        var close = PopUpTemplates.MakeButton(panel, "Close", CloseText, ColorRole.Neutral);
        close.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(360, 120), new Vector2(0, 50), new Vector2(0.5f, 0));
        root.AddComponent<BackKeyButton>().Target = close;
        // Video and VideoElapsed are set before the task starts. PlayVideo loops on VideoElapsed,
        // and a leftover 15 from the previous video would end this one at once with a reward.
        Video = root;
        VideoElapsed = 0;
        var task = _tasks.Start(PlayVideo(fill, countdown, onSuccess, onFailure), this);
        close.Clicked += () =>
        {
            // The task is stopped first so that it cannot run on to its rewarded ending after an
            // early close.
            task.Stop();
            EndVideo(rewarded: false, onSuccess, onFailure);
        };
    }

    public override void FetchInterstetial() => _interstitialLoaded = true;

    /// <summary>
    /// Asking has a side effect: with nothing loaded it returns false but loads, so the next call
    /// returns true.
    /// </summary>
    public override bool IsIntertetialAvailable()
    {
        if (!_interstitialLoaded)
        {
            FetchInterstetial();
            return false;
        }
        return true;
    }

    /// <summary>Shows the loaded interstitial; without one it starts loading, so the first attempt shows nothing.</summary>
    public override void ShowInterstetial()
    {
        // If an advert is loaded but a card is already on screen, the loaded state is kept and a
        // later attempt can use it.
        if (!_interstitialLoaded || Interstitial is not null || Video is not null)
        {
            _interstitialLoaded = true;
            return;
        }
        _interstitialLoaded = false;
        var creative = NextCreative();
        var (root, panel) = Card("Interstitial", creative);
        var close = PopUpTemplates.MakeButton(panel, "Close", CloseText, ColorRole.Neutral);
        // With Open set, the close button moves 200 units right to leave room for the open button
        // at -200. Both are 360 wide, which leaves a gap of 40 between them.
        close.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(360, 120), new Vector2(Open is null ? 0 : 200, 50), new Vector2(0.5f, 0));
        close.SceneObject.SetActive(false);
        root.AddComponent<BackKeyButton>().Target = close;
        // Shared by both buttons. Clearing Interstitial lets another card show, and the next
        // advert counts as loaded about two seconds later unless a call to IsIntertetialAvailable
        // or ShowInterstetial loads it sooner.
        void Dismiss()
        {
            root.Destroy();
            Interstitial = null;
            _tasks.Invoke(FetchInterstetial, 2, this);
        }
        close.Clicked += Dismiss;
        // The placeholder creative has albumId 0 and so gets no open button. This button is
        // visible from the start, unlike the close button, so the player can leave through it
        // before the delay is over.
        if (Open is { } open && creative.albumId > 0)
        {
            var act = PopUpTemplates.MakeButton(panel, "Open", OpenText, ColorRole.Success);
            act.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(360, 120), new Vector2(-200, 50), new Vector2(0.5f, 0));
            act.Clicked += () =>
            {
                // The card is removed before the album opens, so it does not stay on top of it.
                Dismiss();
                open(creative);
            };
        }
        Interstitial = root;
        _tasks.Invoke(() => close.SceneObject.SetActive(true), InterstitialCloseDelay, this);
    }

    public override void FetchBanner(string position)
    {
        // Positions other than top and bottom are ignored. An existing strip is kept with its
        // creative, so repeated fetches do not use up turns.
        if (position is not (AdsPositions.Top or AdsPositions.Bottom) || _banners.ContainsKey(position))
        {
            return;
        }
        var creative = NextCreative();
        var strip = _layer.AddChild("Banner" + position);
        // Serves as both anchor and pivot height, 1 for top and 0 for bottom, so the strip lies
        // inside the window against its edge. The anchors span the full width, which is why the
        // width in SizeDelta is 0.
        var edge = position == AdsPositions.Top ? 1f : 0f;
        strip.Rect.AnchorMin = new Vector2(0, edge);
        strip.Rect.AnchorMax = new Vector2(1, edge);
        strip.Rect.Pivot = new Vector2(0.5f, edge);
        strip.Rect.SizeDelta = new Vector2(0, BannerHeight);
        strip.Rect.AnchoredPosition = Vector2.Zero;
        ThemedColor.Paint(strip.AddComponent<Image>(), ColorRole.SurfaceSunken);
        var cover = Cover(strip, creative);
        cover.SceneObject.Rect.Place(new Vector2(0, 0.5f), new Vector2(BannerHeight - 20, BannerHeight - 20), new Vector2(20, 0), new Vector2(0, 0.5f));
        var text = Label(strip, "Text", BannerLine(creative), 44);
        // The cover is 130 wide and starts at 20, so it ends at 150; an inset of 170 keeps the
        // text 20 clear of it.
        text.SceneObject.Rect.Stretch(BannerHeight + 20, 0, 30, 0);
        if (Open is { } open && creative.albumId > 0)
        {
            strip.AddComponent<Button>().Clicked += () => open(creative);
        }
        strip.SetActive(false);
        _banners[position] = strip;
        _bannerIsShown[position] = false;
        RaiseRectChanged();
    }

    public override void ShowBanner(string position)
    {
        // Builds the strip on first use and does nothing if it exists, so fetching beforehand is
        // optional. An unknown position has no strip and falls through.
        FetchBanner(position);
        if (_banners.TryGetValue(position, out var banner))
        {
            banner.SetActive(true);
            _bannerIsShown[position] = true;
            RaiseRectChanged();
        }
    }

    public override void HideBanner(string position)
    {
        if (_banners.TryGetValue(position, out var banner))
        {
            // The strip is hidden but not destroyed, so showing it again brings back the same
            // creative.
            banner.SetActive(false);
            _bannerIsShown[position] = false;
        }
        RaiseRectChanged();
    }

    /// <summary>
    /// Gives the space to keep clear for each listed position: 0 when the banner is missing or
    /// hidden, otherwise its height plus 4, rounded down. A strip 150 high gives 154.
    /// </summary>
    public override IReadOnlyDictionary<string, float> GetBannerOffset() => AdsPositions.PositionList.ToDictionary(
        p => p,
        p => _banners.TryGetValue(p, out var banner) && _bannerIsShown.GetValueOrDefault(p) ? MathF.Floor(banner.Rect.Size.Y + 4) : 0f);

    /// <summary>The next creative in turn; a plain card when the catalogue has none.</summary>
    public HouseAdCreative NextCreative()
    {
        // The list is asked for anew on each call because it shrinks as albums are bought. The
        // remainder keeps the index inside it: with three creatives, a counter of 5 picks index 2
        // and 6 starts again at 0.
        var all = _creatives();
        if (all.Count == 0)
        {
            return new HouseAdCreative { Title = Shell.GameStart.Title, Text = AdvertText };
        }
        return all[_next++ % all.Count];
    }

    /// <summary>
    /// Leaves out the dash when there is no offer, as with the placeholder; otherwise it reads like
    /// "Title - 120 coins".
    /// </summary>
    private static string BannerLine(HouseAdCreative creative) =>
        creative.Offer.Length == 0 ? creative.Title : creative.Title + " - " + creative.Offer;

    /// <summary>
    /// Progress is measured from the scheduler's clock, not by counting steps, so a slow frame does
    /// not lengthen the video. At 4.2 seconds the bar stands at 0.28 and the countdown, rounded up,
    /// shows 11. Elapsed time is capped at 15, so the bar cannot overshoot and the countdown ends
    /// at 0.
    /// </summary>
    private IEnumerator PlayVideo(SceneObject fill, Text countdown, Action? onSuccess, Action? onFailure)
    {
        var started = _tasks.UnscaledTimeSeconds;
        while (VideoElapsed < VideoSeconds)
        {
            yield return null;
            VideoElapsed = (float)Math.Min(VideoSeconds, _tasks.UnscaledTimeSeconds - started);
            fill.Rect.AnchorMax = new Vector2(VideoElapsed / VideoSeconds, 1);
            countdown.Content = MathF.Ceiling(VideoSeconds - VideoElapsed).ToString("0", CultureInfo.InvariantCulture);
        }
        EndVideo(rewarded: true, onSuccess, onFailure);
    }

    private void EndVideo(bool rewarded, Action? onSuccess, Action? onFailure)
    {
        // A second call finds no video and returns, so one video reports one result.
        if (Video is not { } video)
        {
            return;
        }
        video.Destroy();
        Video = null;
        // Video is already null when the callback runs, so the callback may start another video.
        _tasks.Invoke(() => (rewarded ? onSuccess : onFailure)?.Invoke(), ResultDelay, this);
    }

    /// <summary>
    /// Builds what the video and the interstitial have in common. The root covers the layer and is
    /// what gets destroyed; the panel takes the caller's own controls, whose places near the bottom
    /// stay clear of the texts set here.
    /// </summary>
    private (SceneObject Root, SceneObject Panel) Card(string name, HouseAdCreative creative)
    {
        var root = _layer.AddChild(name);
        root.Rect.Stretch();
        ThemedColor.Paint(root.AddComponent<Image>(), ColorRole.Scrim);
        var panel = Widgets.Panel(root, "Panel", ColorRole.Surface);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 1200), Vector2.Zero);
        Widgets.Round(panel.GetComponent<Image>()!, Radius.Large);
        var cover = Cover(panel, creative);
        cover.SceneObject.Rect.Place(new Vector2(0.5f, 1), new Vector2(760, 440), new Vector2(0, -120), new Vector2(0.5f, 1));
        Label(panel, "Title", creative.Title, 66).SceneObject.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 90), new Vector2(0, -30));
        Label(panel, "Text", creative.Text, 44).SceneObject.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 110), new Vector2(0, -130));
        var offer = PopUpTemplates.Label(panel, "Offer", creative.Offer, 54, ColorRole.Primary);
        offer.SceneObject.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 90), new Vector2(0, -230));
        return (root, panel);
    }

    // The album's cover on a frame, which stays while the picture is on its way.
    private Image Cover(SceneObject parent, HouseAdCreative creative)
    {
        // Raycasts are off because in a banner the frame lies over the strip that carries the
        // click.
        var frame = Widgets.Panel(parent, "Creative", ColorRole.SurfaceSunken, raycast: false);
        if (creative.albumId > 0 && Covers?.Invoke(creative.albumId) is { } picture)
        {
            CoverImage.Add(frame, picture);
        }
        return frame.GetComponent<Image>()!;
    }

    private static Text Label(SceneObject parent, string name, string content, float size) =>
        PopUpTemplates.Label(parent, name, content, size, ColorRole.Text);
}

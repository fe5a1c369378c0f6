using System.Collections;
using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Tasks;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Screen.Replay;

/// <summary>
/// Replays how a completed pattern was stitched: from an empty grid, cells appear in the order of
/// its history, drawn into a one-pixel-per-cell picture shown by <see cref="_imgHistory"/>. Starting
/// a replay also claims the pattern's completion reward from the backend when it has not been given,
/// and shows the coins arriving.
/// </summary>
public sealed class HistoryAnimation : Component
{
    /// <summary>Frames per second the replay's length is planned for.</summary>
    public const int PlannedFramesPerSecond = 60;

    private SceneObject? _origin;
    private PatternData? _patternData;
    private List<int>? _history;
    private Texture? _texture;
    private StepTask? _replay;
    private Tween? _coinsTween;

    /// <summary>The player's account the rewards are claimed from; none claims nothing.</summary>
    public IStitchAccount? Account { get; set; }

    /// <summary>Runs when a replay has drawn its last cell.</summary>
    public Action? AnimationEndAction { get; set; }

    public IReplayCapture? _captureAndShare { get; set; }

    /// <summary>Badge shown while the completion reward is claimed; its text child shows the coins won.</summary>
    public SceneObject? _objPatternAward { get; set; }

    /// <summary>Badge shown while the share reward has not been given.</summary>
    public SceneObject? _objShareAward { get; set; }

    /// <summary>The area the replay picture is fitted into; its aspect is taken when it is set.</summary>
    public SceneObject? _transformOrigin
    {
        get => _origin;
        set
        {
            _origin = value;
            var size = value?.Rect.Size ?? Vector2.Zero;
            aspect = size.Y > 0 ? size.X / size.Y : 1f;
        }
    }

    /// <summary>Artwork repeated once per cell over the replay.</summary>
    public Image? _imgMask { get; set; }

    public Image? _imgOverlay { get; set; }

    /// <summary>Shows the replay picture.</summary>
    public Image? _imgHistory { get; set; }

    /// <summary>Counts the player's coins up to the new balance when the reward arrives.</summary>
    public Text? CoinsLabel { get; set; }

    /// <summary>Holds <see cref="CoinsLabel"/>; shown only while there is an account whose coins it can show.</summary>
    public SceneObject? CoinsRow { get; set; }

    /// <summary>Longest replay, in seconds at <see cref="PlannedFramesPerSecond"/>.</summary>
    public float _historyAnimationDuration { get; set; } = 3f;

    /// <summary>
    /// Seconds of the finished picture a shared video holds after the replay (before the watermark's
    /// second): a whole replay of up to 3 s then makes a video of 4 to 5 s.
    /// </summary>
    public float _additionalDelay { get; set; } = 0.5f;

    /// <summary>Runs the replay; the stage's scheduler when not set.</summary>
    public StepScheduler? Scheduler { get; set; }

    /// <summary>Width / height of the origin area.</summary>
    public float aspect { get; private set; } = 1f;

    /// <summary>Finish the running replay within the current frame.</summary>
    public bool _skipToEnd { get; private set; }

    public bool IsPlaying => _replay is { IsDone: false, IsStopped: false };

    /// <summary>Frames in which the last replay drew cells.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>The replay picture, one pixel per cell (row 0 of the picture is the pattern's top row).</summary>
    public Texture? Picture => _texture;

    /// <summary>Raised with the coins won when the completion reward has been given.</summary>
    public event Action<int>? RewardClaimed;

    /// <summary>Frames a replay of <paramref name="drawn"/> of <paramref name="cells"/> cells takes, and cells drawn per frame.</summary>
    public static (int Frames, int CellsPerFrame) Plan(int drawn, int cells, float duration)
    {
        if (drawn <= 0 || cells <= 0)
        {
            return (0, 1);
        }
        var seconds = Math.Clamp(duration * drawn / cells, 1f, Math.Max(1f, duration));
        var frames = Math.Max(1, (int)(seconds * PlannedFramesPerSecond));
        return (frames, (drawn + frames - 1) / frames);
    }

    /// <summary>The cells to draw in order: non-empty cells with a history order, by order, equal orders by cell index.</summary>
    public static List<int> DrawOrder(PatternData pattern, IReadOnlyList<int>? history)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var count = pattern.Width * pattern.Height;
        var cells = new List<(int Order, int Cell)>(count);
        for (var i = 0; i < count && i < pattern.Pixels.Length; i++)
        {
            var order = history is not null && history.Count == count ? history[i] : i;
            if (pattern.Pixels[i] != -1 && order != -1)
            {
                cells.Add((order, i));
            }
        }
        // OrderBy is stable, so cells of equal order keep their index order.
        return cells.OrderBy(c => c.Order).Select(c => c.Cell).ToList();
    }

    /// <summary>Starts a replay of a completed pattern and claims its reward when it has not been given.</summary>
    public void StartHistoryAnimation(PatternMeta patternMeta, PatternData patternData, PatternHistory? patternHistory)
    {
        ArgumentNullException.ThrowIfNull(patternMeta);
        ArgumentNullException.ThrowIfNull(patternData);
        patternHistory ??= new PatternHistory(patternData.Width, patternData.Height);
        _patternData = patternData;
        _history = patternHistory.cellsOrder;

        // Without an account (a screen run offline) nothing is claimed and no reward is promised.
        var account = Account;
        var records = account?.ScriptData;
        var id = patternMeta.PatternId;
        var state = records?.patternExtraList.Find(p => p.id == id);
        var claim = records is not null && state is not { completed: true };
        _coinsTween?.Kill();
        _coinsTween = null;
        var coins = account?.Wallet?.Coins;
        CoinsRow?.SetActive(coins is not null);
        if (CoinsLabel is { } label && coins is { } shown)
        {
            label.Content = shown.ToString(CultureInfo.InvariantCulture);
        }
        _objPatternAward?.SetActive(claim);
        if (claim)
        {
            if (_objPatternAward?.GetComponentInChildren<Text>() is { } badge)
            {
                badge.Content = "+\u2026";
            }
            var coinsBefore = coins ?? 0;
            // A refusal (the backend already gave it, or the pattern earns none) takes the promise back.
            account!.PatternComplete(id, () => RewardArrived(coinsBefore), () => _objPatternAward?.SetActive(false));
        }
        _objShareAward?.SetActive(records is not null && records.shareRewardGiven != true);

        _skipToEnd = false;
        SceneObject.SetActive(true);
        Restart();
    }

    /// <summary>
    /// Replays what <paramref name="original"/> replays, from the start and claiming nothing: the
    /// copy a capture makes of the completion window's replay.
    /// </summary>
    public void StartCopyOf(HistoryAnimation original)
    {
        ArgumentNullException.ThrowIfNull(original);
        _patternData = original._patternData;
        _history = original._history;
        _historyAnimationDuration = original._historyAnimationDuration;
        _skipToEnd = false;
        SceneObject.SetActive(true);
        Restart();
    }

    /// <summary>The pattern being replayed, or none.</summary>
    public PatternData? Pattern => _patternData;

    /// <summary>Lets the running replay draw the rest at once.</summary>
    public void CompleteHistoryAnimation() => _skipToEnd = true;

    public void StopHistoryAnimation()
    {
        _replay?.Stop();
        _replay = null;
    }

    /// <summary>Captures the replay for sharing: a video ends after the last cell, a still picture skips to the end.</summary>
    public void StartShare(int type)
    {
        if (_captureAndShare is not { } capture)
        {
            return;
        }
        capture.StartCapture(type, _additionalDelay, (captured, video) =>
        {
            if (video)
            {
                captured.AnimationEndAction = capture.ResumeVideo;
            }
            else
            {
                captured.CompleteHistoryAnimation();
            }
            if (Account is { ScriptData.shareRewardGiven: false } account)
            {
                account.ShareComplete(null, null);
            }
        });
    }

    /// <summary>Shows a picture on the image, fitted into the origin area when the image lies in it.</summary>
    public void SetTextureAndRescaleViewport(Image image, TextureBase picture)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(picture);
        image.Texture = picture;
        if (_transformOrigin is not { } origin || !ReferenceEquals(image.SceneObject.Parent, origin) || picture.Height == 0)
        {
            return;
        }
        var b = (float)picture.Width / picture.Height;
        var size = origin.Rect.Size;
        var fitted = aspect > b ? new Vector2(b * size.Y, size.Y) : new Vector2(size.X, size.X / b);
        image.Rect.Place(new Vector2(0.5f, 0.5f), fitted, Vector2.Zero);
    }

    protected override void OnEnable()
    {
        if (_patternData is not null && _history is not null && !_skipToEnd)
        {
            Restart();
        }
    }

    protected override void OnDisable()
    {
        StopHistoryAnimation();
        _coinsTween?.Kill();
        _coinsTween = null;
    }

    // The window is destroyed on each return to the lobby; its replay picture goes with it.
    protected override void OnDestroy()
    {
        if (_imgHistory is { } image && ReferenceEquals(image.Texture, _texture))
        {
            image.Texture = null;
        }
        _texture?.Dispose();
        _texture = null;
    }

    private void Restart()
    {
        StopHistoryAnimation();
        if (!SceneObject.ActiveInHierarchy)
        {
            // Started when the element is enabled.
            return;
        }
        _replay = (Scheduler ?? Stage.Tasks).Start(Replay(), this);
    }

    private IEnumerator Replay()
    {
        FramesPlayed = 0;
        if (_patternData is not { Width: > 0, Height: > 0 } pattern)
        {
            _replay = null;
            yield break;
        }
        int width = pattern.Width, height = pattern.Height;
        var picture = new Picture(width, height);
        _texture?.Dispose();
        _texture = new Texture(picture, FilterMode.Point);
        if (_imgHistory is { } image)
        {
            SetTextureAndRescaleViewport(image, _texture);
        }
        _texture.Upload();

        var order = DrawOrder(pattern, _history);
        var (_, perFrame) = Plan(order.Count, width * height, _historyAnimationDuration);
        foreach (var overlay in (ReadOnlySpan<Image?>)[_imgMask, _imgOverlay])
        {
            if (overlay is not null)
            {
                overlay.UvRect = new Rect(0, 0, width, height);
            }
        }

        for (var k = 0; k < order.Count; k++)
        {
            var cell = order[k];
            var colour = pattern.Pixels[cell];
            if ((uint)colour < (uint)pattern.Palette.Length)
            {
                // Cell rows count from the bottom; the picture's row 0 is drawn at the top.
                _texture.SetPixel(cell % width, height - 1 - (cell / width), pattern.Palette[colour]);
            }
            if ((k + 1) % perFrame == 0 && !_skipToEnd && k + 1 < order.Count)
            {
                _texture.Upload();
                FramesPlayed++;
                yield return null;
            }
        }
        _texture.Upload();
        if (order.Count > 0)
        {
            FramesPlayed++;
        }
        _replay = null;
        AnimationEndAction?.Invoke();
    }

    private void RewardArrived(int coinsBefore)
    {
        var coinsAfter = Account?.Wallet?.Coins ?? coinsBefore;
        var won = coinsAfter - coinsBefore;
        if (_objPatternAward?.GetComponentInChildren<Text>() is { } badge)
        {
            badge.Content = "+" + won.ToString(CultureInfo.InvariantCulture);
        }
        if (CoinsLabel is { } label && SceneObject.ActiveInHierarchy)
        {
            label.Content = coinsBefore.ToString(CultureInfo.InvariantCulture);
            _coinsTween?.Kill();
            _coinsTween = Tween.To(() => (float)coinsBefore, v => label.Content = ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture),
                coinsAfter, 1f, Ease.OutCubic);
        }
        RewardClaimed?.Invoke(won);
    }
}

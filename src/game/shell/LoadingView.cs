using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Shell;

/// <summary>
/// The splash screen and loading display: the game's picture in the style in use, the product
/// name, a progress bar with the status text of start-up and of data updates, and, when a data
/// update stalls, a retry. With a stored catalogue it goes as soon as the main scene is built, and
/// start-up's login and first data update run under the lobby, which shows the local files; on a
/// first start it stays up through the first data update, so the player never sees an empty lobby.
/// The bar glides to each new value and never runs back during start-up.
/// </summary>
public sealed class LoadingView : Component
{
    public const string RetryHint = "This is taking longer than usual. Check your connection and try again.";
    public const string RetryLabel = "Retry";

    /// <summary>A later data update shorter than this shows no loading display at all.</summary>
    public const double QuietUpdateSeconds = 0.3;

    /// <summary>The share of the bar the backend's start shows: it has no measurable steps.</summary>
    public const float PendingProgress = 0.05f;

    /// <summary>How fast the bar glides to a new value: the share of the gap closed per second.</summary>
    public const float Glide = 12f;

    private readonly Dictionary<string, Texture> _pictures = new(StringComparer.Ordinal);
    private GLOBAL? _root;
    private Theme? _theme;
    private string? _assetsFolder;
    private Image? _art;
    private float _shown;
    private bool _wasVisible;
    private SceneObject _panel = null!;
    private RectTransform _fill = null!;
    private Text _status = null!;
    private Text _percent = null!;
    private SceneObject _retry = null!;

    public GLOBAL? Root
    {
        get => _root;
        set => _root = value;
    }

    /// <summary>Raised when the display goes away and what it covered comes into view.</summary>
    public event Action? Hidden;

    /// <summary>The share of the bar drawn now, 0 to 1.</summary>
    public float ShownProgress => _shown;

    /// <summary>The object the root shows and hides as its splash screen.</summary>
    public SceneObject Panel => _panel;

    public Button RetryButton { get; private set; } = null!;

    /// <summary>The status shown before a root drives the display (the backend starting); null hides it.</summary>
    public string? PendingStatus
    {
        get => _pendingStatus;
        set
        {
            _pendingStatus = value;
            _failureRetry = null;
        }
    }

    /// <summary>Shows a failure before the root exists, with a retry that runs <paramref name="retry"/>.</summary>
    public void ShowFailure(string text, Action retry)
    {
        _pendingStatus = text;
        _failureRetry = retry;
    }

    private string? _pendingStatus;
    private Action? _failureRetry;
    private Text _hint = null!;

    private void OnRetryClicked()
    {
        if (_root is { IsDestroyed: false } root)
        {
            root.Retry();
        }
        else if (_failureRetry is { } retry)
        {
            _failureRetry = null;
            retry();
        }
    }

    /// <summary>
    /// Builds the display under <paramref name="parent"/>, hidden until a root drives it; the
    /// style's splash picture is read from <paramref name="assetsFolder"/> (none: no picture).
    /// </summary>
    public static LoadingView Build(SceneObject parent, string? assetsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = parent.AddChild("Loading");
        holder.Rect.Stretch();
        var view = holder.AddComponent<LoadingView>();
        view._assetsFolder = assetsFolder;
        var panel = Widgets.Panel(holder, "Splash", ColorRole.Background);
        view._panel = panel;

        // Laid out from the middle of the canvas, so a wide window keeps it together in its centre.
        var centre = new Vector2(0.5f, 0.55f);
        view._art = Widgets.Picture(panel, "Art", null);
        view._art.PreserveAspect = true;
        view._art.Rect.Place(centre, new Vector2(680, 680), new Vector2(0, 330));
        view.ShowPicture(Theme.StyleOf(holder));

        var title = Widgets.Label(panel, "Title", GameStart.Title, 110, ColorRole.Text, bold: true);
        title.Rect.Place(centre, new Vector2(1000, 150), new Vector2(0, -110));
        var subtitle = Widgets.Label(panel, "Subtitle", "cross-stitch by numbers", TypeSize.Heading, ColorRole.MutedText);
        subtitle.Rect.Place(centre, new Vector2(1000, 80), new Vector2(0, -215));

        var track = Widgets.Panel(panel, "Track", ColorRole.Track, false);
        track.Rect.Place(centre, new Vector2(760, 36), new Vector2(0, -400));
        Widgets.Round(track.GetComponent<Image>()!, Radius.Full);
        var fill = Widgets.Panel(track, "Fill", ColorRole.Primary, false);
        fill.Rect.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = new Vector2(0, 1);
        fill.Rect.Pivot = Vector2.Zero;
        fill.Rect.SizeDelta = Vector2.Zero;
        Widgets.Round(fill.GetComponent<Image>()!, Radius.Full);
        view._fill = fill.Rect;

        view._percent = Widgets.Label(panel, "Percent", "0 %", TypeSize.Body, ColorRole.MutedText, bold: true);
        view._percent.Rect.Place(centre, new Vector2(800, 70), new Vector2(0, -330));
        view._status = Widgets.Label(panel, "Status", "", TypeSize.Body, ColorRole.Text, wrap: true);
        view._status.Rect.Place(centre, new Vector2(960, 90), new Vector2(0, -480));

        var retry = panel.AddChild("Retry");
        retry.Rect.Place(centre, new Vector2(960, 380), new Vector2(0, -740));
        view._hint = Widgets.Label(retry, "Hint", RetryHint, TypeSize.Body, ColorRole.Text, wrap: true);
        view._hint.Rect.Stretch(0, 170, 0, 0);
        view.RetryButton = Widgets.Button(retry, "Button", RetryLabel, ButtonKind.Primary);
        view.RetryButton.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(420, 140), new Vector2(0, 20), new Vector2(0.5f, 0));
        view.RetryButton.Clicked += view.OnRetryClicked;
        retry.SetActive(false);
        view._retry = retry;
        panel.SetActive(false);
        return view;
    }

    protected override void OnEnable()
    {
        _theme = Theme.Of(SceneObject);
        if (_theme is not null)
        {
            _theme.Changed += ShowPicture;
        }
        ShowPicture(_theme?.Style ?? ThemeStyle.Default);
    }

    protected override void OnDisable()
    {
        if (_theme is not null)
        {
            _theme.Changed -= ShowPicture;
            _theme = null;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var texture in _pictures.Values)
        {
            texture.Dispose();
        }
        _pictures.Clear();
    }

    /// <summary>The style's splash picture, loaded once; a missing or unreadable file shows none.</summary>
    private void ShowPicture(ThemeStyle style)
    {
        // Enabled before it is built: the picture is shown once the display exists.
        if (_art is null)
        {
            return;
        }
        if (_assetsFolder is null || style.Picture(ThemeStyle.SplashPicture) is not { } name)
        {
            _art.Texture = null;
            _art.Enabled = false;
            return;
        }
        if (!_pictures.TryGetValue(name, out var texture))
        {
            try
            {
                texture = new Texture(Picture.Load(Path.Combine(_assetsFolder, name)), FilterMode.Bilinear) { Name = "splash" };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PictureFormatException)
            {
                _art.Enabled = false;
                return;
            }
            _pictures[name] = texture;
        }
        _art.Texture = texture;
        _art.Enabled = true;
    }

    /// <summary>
    /// Moves the bar toward <paramref name="target"/>. During start-up it only moves forward (a
    /// phase that starts its own count again does not pull it back); a display shown afresh starts
    /// where its work stands.
    /// </summary>
    private void MoveBar(float target, bool startup)
    {
        target = Math.Clamp(target, 0f, 1f);
        if (!_wasVisible)
        {
            _shown = startup ? Math.Max(_shown, 0f) : target;
            _wasVisible = true;
        }
        if (startup)
        {
            target = Math.Max(target, _shown);
        }
        var step = 1f - MathF.Exp(-Glide * (float)Stage.Clock.UnscaledDeltaSeconds);
        _shown += (target - _shown) * step;
        // Settle on the value, so the bar stops changing and the frames stop being drawn.
        if (MathF.Abs(target - _shown) < 0.002f)
        {
            _shown = target;
        }
        _fill.AnchorMax = new Vector2(_shown, 1);
    }

    protected override void LateUpdate()
    {
        if (_root is not { IsDestroyed: false } root)
        {
            ShowPending();
            return;
        }
        // Start-up's own update runs under the lobby: the display comes up only when it stalls,
        // to offer the retry; a later update covers the lobby once it takes a moment.
        var firstUpdate = root.Phase != StartupPhase.Running;
        var visible = root.SplashShown || (root.IsLoading && (firstUpdate ? root.CanRetry : root.LoadingSeconds >= QuietUpdateSeconds));
        if (_panel.ActiveSelf != visible)
        {
            _panel.SetActive(visible);
        }
        if (!visible)
        {
            if (_wasVisible)
            {
                _wasVisible = false;
                Hidden?.Invoke();
            }
            return;
        }
        MoveBar(root.DisplayProgress, firstUpdate);
        _percent.Content = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(_shown * 100f)} %");
        _status.Content = root.DisplayStatus;
        _hint.Content = RetryHint;
        var retry = root.CanRetry;
        if (_retry.ActiveSelf != retry)
        {
            _retry.SetActive(retry);
        }
    }

    private void ShowPending()
    {
        var visible = _pendingStatus is not null;
        if (_panel.ActiveSelf != visible)
        {
            _panel.SetActive(visible);
        }
        if (!visible)
        {
            _wasVisible = false;
            return;
        }
        // The backend's start has no measurable steps: a small fixed share says work has begun.
        MoveBar(PendingProgress, startup: true);
        _percent.Content = "";
        _status.Content = _pendingStatus!;
        var failed = _failureRetry is not null;
        _hint.Content = "";
        if (_retry.ActiveSelf != failed)
        {
            _retry.SetActive(failed);
        }
    }
}

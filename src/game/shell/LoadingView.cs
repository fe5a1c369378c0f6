using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Shell;

/// <summary>
/// The splash screen and loading display: the product name, a progress bar with the status text
/// of start-up and of data updates, and, when a data update stalls, a retry. It stays up through
/// the building of the main scene; start-up's login and first data update then run under the
/// lobby, which shows the local files meanwhile.
/// </summary>
public sealed class LoadingView : Component
{
    public const string RetryHint = "This is taking longer than usual. Check your connection and try again.";
    public const string RetryLabel = "Retry";

    /// <summary>A later data update shorter than this shows no loading display at all.</summary>
    public const double QuietUpdateSeconds = 0.3;

    private static readonly Color32 Background = Colors.FromHex("#F4ECE0");
    private static readonly Color32 Ink = Colors.FromHex("#3B3129");
    private static readonly Color32 Track = Colors.FromHex("#D9CBB8");
    private static readonly Color32 Fill = Colors.FromHex("#C8463D");

    private GLOBAL? _root;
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

    /// <summary>Builds the display under <paramref name="parent"/>, hidden until a root drives it.</summary>
    public static LoadingView Build(SceneObject parent)
    {
        var holder = parent.AddChild("Loading");
        holder.Rect.Stretch();
        var view = holder.AddComponent<LoadingView>();
        var panel = holder.AddChild("Splash");
        panel.Rect.Stretch();
        panel.AddComponent<Image>().Color = Background;
        view._panel = panel;

        var title = PopUpTemplates.Label(panel, "Title", "Vostrel Stitch", 120, Ink);
        title.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 180), Vector2.Zero);
        var subtitle = PopUpTemplates.Label(panel, "Subtitle", "cross-stitch by numbers", 56, Ink);
        subtitle.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 90), new Vector2(0, -140));

        var track = panel.AddChild("Track");
        track.Rect.Place(new Vector2(0.5f, 0.38f), new Vector2(800, 44), Vector2.Zero);
        track.AddComponent<Image>().Color = Track;
        var fill = track.AddChild("Fill");
        fill.Rect.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = new Vector2(0, 1);
        fill.Rect.Pivot = Vector2.Zero;
        fill.Rect.SizeDelta = Vector2.Zero;
        fill.AddComponent<Image>().Color = Fill;
        view._fill = fill.Rect;

        view._percent = PopUpTemplates.Label(panel, "Percent", "0 %", 52, Ink);
        view._percent.Rect.Place(new Vector2(0.5f, 0.38f), new Vector2(800, 80), new Vector2(0, 80));
        view._status = PopUpTemplates.Label(panel, "Status", "", 52, Ink);
        view._status.Rect.Place(new Vector2(0.5f, 0.38f), new Vector2(960, 90), new Vector2(0, -90));

        var retry = panel.AddChild("Retry");
        retry.Rect.Place(new Vector2(0.5f, 0.38f), new Vector2(960, 420), new Vector2(0, -340));
        view._hint = PopUpTemplates.Label(retry, "Hint", RetryHint, 48, Ink);
        view._hint.Rect.Stretch(0, 180, 0, 0);
        view.RetryButton = PopUpTemplates.MakeButton(retry, "Button", RetryLabel, Colors.FromHex("#4E9A6B"));
        view.RetryButton.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(420, 140), new Vector2(0, 20), new Vector2(0.5f, 0));
        view.RetryButton.Clicked += view.OnRetryClicked;
        retry.SetActive(false);
        view._retry = retry;
        panel.SetActive(false);
        return view;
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
            return;
        }
        var progress = Math.Clamp(root.DisplayProgress, 0f, 1f);
        _fill.AnchorMax = new Vector2(progress, 1);
        _percent.Content = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(progress * 100f)} %");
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
            return;
        }
        // The backend's start has no measurable steps: a small fixed share says work has begun.
        _fill.AnchorMax = new Vector2(0.05f, 1);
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

using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.UI;

/// <summary>
/// The one queue of modal windows: one window at a time, the next picked by priority (the earliest
/// among equals), each built from the template named after its kind. Board touches are off while
/// a window is open. One queue per run; the static names forward to the current run's queue.
/// Main thread only.
/// </summary>
public sealed partial class PopUpManager : Component, IInfoField
{
    /// <summary>Pending requests by key, in the order they were first made.</summary>
    public readonly OrderedDictionary<string, CallObject> alertList = new(StringComparer.Ordinal);

    /// <summary>Key of the last window shown; kept after it closes.</summary>
    public string? lastMessage;

    public bool showing;
    public CallObject? currentCallObject;
    public WindowView? currentPop;

    public SoundsTypes _popupApearSound = SoundsTypes.show_window;
    public SoundsTypes _popupDisapearSound = SoundsTypes.remove_4;

    private SceneObject? _currentWindow;

    /// <summary>The current run's queue.</summary>
    public static PopUpManager? instance => RunRoot.Find<PopUpManager>();

    private bool _boardBlocked;

    /// <summary>A window is open, so the board takes no touches.</summary>
    public bool BlocksBoard => _boardBlocked;

    /// <summary>Raised with true when a window opens over the board and false when the last one closes.</summary>
    public event Action<bool>? BoardBlockedChanged;

    /// <summary>Plays the window sounds; none plays nothing.</summary>
    public IFxPlayer? Fx { get; set; }

    public IAppLog Log { get; set; } = NullAppLog.Instance;

    /// <summary>
    /// Finds a window template by name: a template name string, a factory, or a content-package
    /// template; null when there is none. By default the built-in templates.
    /// </summary>
    public Func<string, object?> FindTemplate { get; set; } = BuiltInTemplate;

    /// <summary>
    /// Asks the downloaded content for a template (short code, asset name, continuation run when a
    /// download ends); null when it is not loaded yet or does not exist. None by default.
    /// </summary>
    public Func<string, string, Action, object?> FindPackageTemplate { get; set; } = static (_, _, _) => null;

    /// <summary>Builds a window from a content-package template; set by the composition root. Without it package windows are dropped.</summary>
    public Func<PackageTemplate, SceneObject?>? PackageWindowBuilder { get; set; }

    /// <summary>The window on screen, if any.</summary>
    public SceneObject? CurrentWindow => _currentWindow is { IsDestroyed: false } window ? window : null;

    /// <summary>Queues a request in the current run's queue.</summary>
    public static void ShowAlert(PopUpType popUpType, string? key, bool Uselocalizer, string? text, int priority, Action? agree = null, Action? cancel = null, object? data = null) =>
        instance?.Request(popUpType, key, Uselocalizer, text, priority, agree, cancel, data);

    /// <summary>Closes the window on screen of the current run's queue.</summary>
    public static void Close() => instance?.CloseCurrent();

    /// <summary>Queues a request and shows it now when nothing else is on screen.</summary>
    public void Request(
        PopUpType popUpType,
        string? key,
        bool Uselocalizer,
        string? text,
        int priority,
        Action? agree = null,
        Action? cancel = null,
        object? data = null)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }
        alertList[key] = new CallObject
        {
            popupType = popUpType,
            key = key,
            localizer = Uselocalizer,
            text = text ?? "",
            priority = Math.Clamp(priority, 0, 3),
            success = agree,
            cancel = cancel,
            data = data,
        };
        Show();
    }

    /// <summary>Closes the window on screen and shows the next request.</summary>
    public void CloseCurrent()
    {
        showing = false;
        if (!string.IsNullOrEmpty(lastMessage))
        {
            alertList.Remove(lastMessage);
        }
        if (_currentWindow is { IsDestroyed: false } window)
        {
            window.Destroy();
        }
        _currentWindow = null;
        currentPop = null;
        currentCallObject = null;
        SetBoardBlocked(false);
        Fx?.PlayFx(_popupDisapearSound);
        Show();
    }

    /// <summary>Shows the best pending request when nothing is on screen.</summary>
    public void Show()
    {
        while (true)
        {
            if (CurrentWindow is null)
            {
                showing = false;
            }
            else if (showing)
            {
                return;
            }
            if (alertList.Count == 0)
            {
                return;
            }
            SceneObject.SetAsLastSibling();
            if (_currentWindow is { IsDestroyed: false } stale)
            {
                stale.Destroy();
            }
            _currentWindow = null;
            currentPop = null;

            var request = PickBest();
            currentCallObject = request;
            var kind = request.popupType.ToString();
            // The built-in "Promo" is the album window; a promotion that names a window of its own
            // (its PrefabName) is built from the content package of that name.
            var ownWindow = request.popupType == PopUpType.Promo && request.key != kind;
            var template = ownWindow ? null : FindTemplate(kind);
            if (template is null)
            {
                var shortCode = request.popupType == PopUpType.Promo ? request.key : kind;
                template = FindPackageTemplate(shortCode, request.key, () => OnPackageArrived(request));
            }
            var window = template is null ? null : Build(template);
            if (window is null)
            {
                alertList.Remove(request.key);
                currentCallObject = null;
                Log.Log($"Popup missed {kind}", LogType.Log);
                continue;
            }

            showing = true;
            _currentWindow = window;
            currentPop = window.GetComponent<WindowView>() ?? window.GetComponentInChildren<WindowView>(includeInactive: true);
            if (currentPop is not null)
            {
                currentPop.SetData(request);
                Fx?.PlayFx(_popupApearSound);
            }
            if (infoFieldGO is { IsDestroyed: false } field && field.Parent == SceneObject)
            {
                field.SetAsLastSibling();
            }
            lastMessage = request.key;
            alertList.Remove(request.key);
            SetBoardBlocked(true);
            return;
        }
    }

    protected override void OnDisable() => showing = false;

    protected override void Update()
    {
        // A window that destroyed itself without closing through the queue still gives the board
        // its touches back and lets the next request in.
        if (showing && _currentWindow is { IsDestroyed: true })
        {
            CloseCurrent();
        }
        TickInfoField(Stage.UnscaledDeltaTime);
    }

    private void SetBoardBlocked(bool blocked)
    {
        if (_boardBlocked == blocked)
        {
            return;
        }
        _boardBlocked = blocked;
        BoardBlockedChanged?.Invoke(blocked);
    }

    private CallObject PickBest()
    {
        CallObject? best = null;
        var bestPriority = -1;
        foreach (var (_, request) in alertList)
        {
            if (request.priority > bestPriority)
            {
                best = request;
                bestPriority = request.priority;
            }
        }
        return best!;
    }

    private SceneObject? Build(object template)
    {
        switch (template)
        {
            case string name when Templates.TryCreate(name, SceneObject, out var created):
                return created;
            case Func<SceneObject> factory:
                var built = factory();
                built.SetParent(SceneObject);
                return built;
            case PackageTemplate package when PackageWindowBuilder?.Invoke(package) is { } fromPackage:
                fromPackage.SetParent(SceneObject);
                return fromPackage;
            default:
                return null;
        }
    }

    private void OnPackageArrived(CallObject request)
    {
        if (IsDestroyed || CurrentWindow is not null)
        {
            return;
        }
        alertList[request.key] = request;
        Show();
    }

    /// <summary>The built-in template of that name, or none.</summary>
    public static object? BuiltInTemplate(string name) => Templates.Exists(name) ? name : null;
}

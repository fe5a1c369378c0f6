using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Tasks;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Screen.Boosters;

/// <summary>
/// The boosters bar of the stitching screen: its buttons show the player's stock, a press arms or
/// fires a booster through <see cref="BoosterRules"/>, spending goes through the account, and an
/// empty stock opens the type's purchase window (the template "Boosters/{type}") when it exists.
/// </summary>
public sealed class BoosterController : Component, IBoosterWindows
{
    public const string WindowTemplateFormat = "Boosters/{0}";

    private readonly Dictionary<BoosterType, SceneObject> _windows = [];
    private readonly HashSet<BoosterItem> _wired = [];
    private BoosterRules? _rules;

    /// <summary>The stitch controller of the game screen; set before the bar is enabled.</summary>
    public StitchController? Controller { get; set; }

    /// <summary>The bar's buttons.</summary>
    public List<BoosterItem> _boosterButtons { get; } = [];

    /// <summary>Parent of the purchase windows; this object when not set.</summary>
    public SceneObject? _transformWindowContainer { get; set; }

    public IBoosterAccount Account { get; set; } = new OfflineAccount();

    public IFxPlayer? Sounds { get; set; }

    /// <summary>Runs the delayed bombs window; the stage's scheduler when not set.</summary>
    public StepScheduler? Scheduler { get; set; }

    /// <summary>The rules, once the bar has been enabled with a controller.</summary>
    public BoosterRules? Rules => _rules;

    protected override void OnEnable()
    {
        if (Controller is not { } controller)
        {
            return;
        }
        _rules ??= new BoosterRules(controller, Account, this, Scheduler ?? Stage.Tasks, Sounds);
        foreach (var item in _boosterButtons)
        {
            if (item.Button is { } button && _wired.Add(item))
            {
                button.Clicked += () => SelectBooster(item);
            }
        }
        _rules.Enable(_boosterButtons);
    }

    protected override void OnDisable() => _rules?.Disable();

    /// <summary>A booster button was pressed.</summary>
    public void SelectBooster(BoosterItem? item) => _rules?.SelectBooster(item?.boosterType);

    public void ApplyBooster(BoosterType type, bool success, int amount) => _rules?.ApplyBooster(type, success, amount);

    public void SetBoosterAmount() => _rules?.SetBoosterAmount();

    public void OnBoosterActive(BoosterType type, bool active) => _rules?.OnBoosterActive(type, active);

    public void DelayedBomb() => _rules?.DelayedBomb();

    /// <summary>Shows the purchase window of a type, created the first time; a type without a window does nothing.</summary>
    public void OpenBoosterBuyWindow(BoosterType type, int param, Action<BoosterType, bool, int> bought)
    {
        if (Controller is not { } controller)
        {
            return;
        }
        if (!_windows.TryGetValue(type, out var window) || window.IsDestroyed)
        {
            var name = string.Format(CultureInfo.InvariantCulture, WindowTemplateFormat, type);
            if (!Templates.TryCreate(name, _transformWindowContainer ?? SceneObject, out window))
            {
                return;
            }
            _windows[type] = window;
        }
        window.SetActive(true);
        window.GetComponentInChildren<IBoosterPurchaseWindow>(includeInactive: true)?.Init(controller, param, bought);
    }

    /// <summary>
    /// Builds a bar of booster buttons in a row filling <paramref name="parent"/>: by default the
    /// four of shield, cleaner, bomb and tip, or the given <paramref name="types"/> in order.
    /// </summary>
    public static BoosterController Build(SceneObject parent, StitchController controller, IReadOnlyList<BoosterType>? types = null, IBoosterAccount? account = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var bar = parent.AddChild("Boosters");
        bar.Rect.Stretch();
        var booster = new BoosterController { Controller = controller };
        if (account is not null)
        {
            booster.Account = account;
        }
        types ??= [BoosterType.ColorProtection, BoosterType.Cleaners, BoosterType.Bombs, BoosterType.Tips];
        for (var i = 0; i < types.Count; i++)
        {
            booster._boosterButtons.Add(BuildItem(bar, types[i], i, types.Count));
        }
        // Added last so that the buttons exist when the bar is first enabled.
        bar.AddComponent(booster);
        return booster;
    }

    private static BoosterItem BuildItem(SceneObject bar, BoosterType type, int index, int count)
    {
        var obj = bar.AddChild(type.ToString());
        var width = 1f / count;
        obj.Rect.AnchorMin = new Vector2(width * index, 0);
        obj.Rect.AnchorMax = new Vector2(width * (index + 1), 1);
        obj.Rect.OffsetMin = new Vector2(12, 8);
        obj.Rect.OffsetMax = new Vector2(-12, -8);
        var background = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = background;
        // A wide, short button: the name on the left, the stock on the right.
        var name = obj.AddChild("Name");
        name.Rect.AnchorMin = Vector2.Zero;
        name.Rect.AnchorMax = new Vector2(0.62f, 1);
        name.Rect.OffsetMin = new Vector2(8, 0);
        name.Rect.OffsetMax = Vector2.Zero;
        var caption = name.AddComponent<Text>();
        caption.Content = type switch
        {
            BoosterType.ColorProtection => "Shield",
            BoosterType.Cleaners => "Cleaner",
            BoosterType.Bombs => "Bomb",
            _ => "Tip",
        };
        caption.Color = Colors.Black;
        caption.AutoShrink = true;
        var amount = obj.AddChild("Amount");
        amount.Rect.AnchorMin = new Vector2(0.62f, 0);
        amount.Rect.AnchorMax = Vector2.One;
        amount.Rect.OffsetMin = Vector2.Zero;
        amount.Rect.OffsetMax = new Vector2(-8, 0);
        var label = amount.AddComponent<Text>();
        label.Color = Colors.Black;
        label.FontSize = 44;
        label.AutoShrink = true;
        var item = obj.AddComponent<BoosterItem>();
        item.boosterType = type;
        item.Button = button;
        item.AmountLabel = label;
        item.Background = background;
        // The bomb stays pressable while not armed (a press arms it); its caption shows when it is armed.
        item.disableBtn = type != BoosterType.Bombs;
        item.TintTarget = caption;
        item.activeColor = Colors.FromHex("#D0301E");
        item.deactivatedColor = Colors.Black;
        return item;
    }
}

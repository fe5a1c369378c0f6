using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;

namespace Vostrel.Stitch.Core.Boosters;

/// <summary>
/// The rules of the boosters bar: arms or fires a booster when its button is pressed, spends the
/// stock through the account, opens the purchase window when the stock is empty, applies the
/// effect through the stitch controller and keeps the buttons' states and labels. At most one
/// booster is armed at a time, and only the bomb stays armed across taps. Main thread only.
/// </summary>
public sealed class BoosterRules
{
    /// <summary>Seconds between the last bomb going off and its purchase window opening.</summary>
    public const double DelayedBombSeconds = 0.2;

    private readonly StitchController _controller;
    private readonly IBoosterAccount _account;
    private readonly IBoosterWindows _windows;
    private readonly StepScheduler _scheduler;
    private readonly IFxPlayer? _sounds;
    private readonly Dictionary<BoosterType, IBoosterButton> _boosterItemsDict = [];
    private BoosterType _selectedBooster;
    private bool _enabled;

    // The controller drops an armed booster when a batch finishes the last unfinished colour, before
    // it reports the batch; these remember that the batch was still a bomb's, so it is paid for.
    private bool _bombArmed;
    private bool _colourJustDone;
    private bool _bombBatchPending;

    public BoosterRules(StitchController controller, IBoosterAccount account, IBoosterWindows windows, StepScheduler scheduler, IFxPlayer? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(windows);
        ArgumentNullException.ThrowIfNull(scheduler);
        _controller = controller;
        _account = account;
        _windows = windows;
        _scheduler = scheduler;
        _sounds = sounds;
    }

    public SoundsTypes bombSound { get; set; } = SoundsTypes.Click_2;

    public SoundsTypes UnstitchSound { get; set; } = SoundsTypes.UnMistake;

    public SoundsTypes shieldSound { get; set; } = SoundsTypes.ok_button;

    /// <summary>The booster chosen last; None again once it has been applied.</summary>
    public BoosterType SelectedBooster => _selectedBooster;

    /// <summary>The bar became active: buttons are mapped the first time, nothing is armed, the controller and account are followed.</summary>
    public void Enable(IEnumerable<IBoosterButton> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (_boosterItemsDict.Count == 0)
        {
            foreach (var button in buttons)
            {
                _boosterItemsDict[button.boosterType] = button;
            }
        }
        _controller.CurrentBooster = BoosterType.None;
        if (!_enabled)
        {
            _enabled = true;
            _controller.OnWrongCell += SetUnstitchAllActive;
            _controller.colorSafe += SetColorProtectedActive;
            _controller.OnCellDrawn += PixelDrawn;
            _controller.colorDone += ColourDone;
            _controller.colorChanged += ColourChanged;
            _controller.onInitted += GameStarted;
            _account.DetailsChanged += SetBoosterAmount;
        }
        Disarmed();
        OnBoosterActive(BoosterType.Bombs, false);
    }

    public void Disable()
    {
        if (!_enabled)
        {
            return;
        }
        _enabled = false;
        _controller.OnWrongCell -= SetUnstitchAllActive;
        _controller.colorSafe -= SetColorProtectedActive;
        _controller.OnCellDrawn -= PixelDrawn;
        _controller.colorDone -= ColourDone;
        _controller.colorChanged -= ColourChanged;
        _controller.onInitted -= GameStarted;
        _account.DetailsChanged -= SetBoosterAmount;
    }

    /// <summary>A booster button was pressed; null for a press without a button.</summary>
    public void SelectBooster(BoosterType? pressed)
    {
        if (pressed is not { } type)
        {
            OnBoosterActive(BoosterType.Bombs, false);
            return;
        }
        if (_controller.CurrentBooster == BoosterType.Bombs)
        {
            _controller.CurrentBooster = BoosterType.None;
            Disarmed();
            _selectedBooster = BoosterType.None;
            OnBoosterActive(BoosterType.Bombs, false);
            if (type == BoosterType.Bombs)
            {
                return;
            }
        }

        _selectedBooster = type;
        switch (type)
        {
            case BoosterType.ColorProtection:
                if (_account.Stock(type) <= 0)
                {
                    OpenBoosterBuyWindow(type, 0);
                }
                else
                {
                    _account.UseShield(PatternId, _controller.CurrentColorId, () => ApplyBooster(BoosterType.ColorProtection, true, 1), null);
                }
                break;
            case BoosterType.Cleaners:
                if (_account.Stock(type) <= 0)
                {
                    OpenBoosterBuyWindow(type, _controller.TotalMistakes);
                }
                else
                {
                    _account.UseBooster(BoosterCurrencies.Of(type)!, 1, () => ApplyBooster(BoosterType.Cleaners, true, _controller.TotalMistakes), null);
                }
                break;
            case BoosterType.Bombs:
                if (_account.Stock(type) <= 0)
                {
                    OpenBoosterBuyWindow(type, 0);
                }
                else
                {
                    _controller.CurrentBooster = BoosterType.Bombs;
                    _bombArmed = true;
                    OnBoosterActive(BoosterType.Bombs, true);
                }
                break;
            case BoosterType.Cheat:
                _controller.CurrentBooster = BoosterType.Cheat;
                _controller.BoostDraw([default(PixelData)]);
                _selectedBooster = BoosterType.None;
                _controller.CurrentBooster = BoosterType.None;
                break;
            default:
                return;
        }
        SetBoosterAmount();
    }

    /// <summary>A booster has been paid for: applies it (also the purchase window's completion).</summary>
    public void ApplyBooster(BoosterType type, bool success, int amount)
    {
        _selectedBooster = BoosterType.None;
        var used = _controller.CurrentMeta?.boostersUsed;
        switch (type)
        {
            case BoosterType.ColorProtection:
                _controller.UpdateColorSafe();
                _sounds?.PlayFx(shieldSound);
                if (used is not null)
                {
                    used.Shields++;
                }
                break;
            case BoosterType.Bombs:
                if (success)
                {
                    SelectBooster(BoosterType.Bombs);
                }
                break;
            case BoosterType.Cleaners:
                _controller.UnstichSeveral(amount);
                _sounds?.PlayFx(UnstitchSound);
                if (used is not null)
                {
                    used.Cleaners++;
                }
                break;
            default:
                break;
        }
        _controller.CurrentBooster = _selectedBooster;
        SetBoosterAmount();
    }

    public void OpenBoosterBuyWindow(BoosterType type, int param) => _windows.OpenBoosterBuyWindow(type, param, ApplyBooster);

    /// <summary>Opens the bombs purchase window.</summary>
    public void DelayedBomb() => OpenBoosterBuyWindow(BoosterType.Bombs, 0);

    /// <summary>Shows the stock of every booster on its button; an armed bomb without stock is disarmed.</summary>
    public void SetBoosterAmount()
    {
        foreach (var type in (ReadOnlySpan<BoosterType>)[BoosterType.Cleaners, BoosterType.ColorProtection, BoosterType.Bombs, BoosterType.Tips])
        {
            if (_boosterItemsDict.TryGetValue(type, out var button))
            {
                button.SetAmount(_account.Stock(type));
            }
        }
        if (_controller.CurrentBooster == BoosterType.Bombs && _account.Stock(BoosterType.Bombs) <= 0)
        {
            _controller.CurrentBooster = BoosterType.None;
            Disarmed();
            // The button must not keep showing a bomb that is no longer armed.
            if (_boosterItemsDict.TryGetValue(BoosterType.Bombs, out var bombs))
            {
                bombs.SetActive(false);
            }
        }
    }

    public void OnBoosterActive(BoosterType type, bool active)
    {
        if (_boosterItemsDict.TryGetValue(type, out var button))
        {
            button.SetActive(active);
        }
        SetBoosterAmount();
    }

    /// <summary>Fires an armed bomb: every accepted batch while it is armed costs one bomb.</summary>
    public void PixelDrawn(IReadOnlyList<PixelData> changes)
    {
        var droppedByController = _bombBatchPending && _controller.CurrentBooster != BoosterType.Bombs;
        _bombBatchPending = false;
        _colourJustDone = false;
        if (_controller.CurrentBooster != BoosterType.Bombs && !droppedByController)
        {
            return;
        }
        _account.TakeOne(BoosterType.Bombs);
        if (droppedByController)
        {
            Disarmed();
            OnBoosterActive(BoosterType.Bombs, false);
        }
        else if (_account.Stock(BoosterType.Bombs) <= 0)
        {
            _controller.CurrentBooster = BoosterType.None;
            Disarmed();
            OnBoosterActive(BoosterType.Bombs, false);
            _scheduler.Invoke(DelayedBomb, DelayedBombSeconds, this);
        }
        _sounds?.PlayFx(bombSound);
        _account.UseBooster(BoosterCurrencies.Of(BoosterType.Bombs)!, 1, SetBoosterAmount, SetBoosterAmount);
        if (_controller.CurrentMeta?.boostersUsed is { } used)
        {
            used.Bombs++;
        }
    }

    /// <summary>The cleaner is active exactly when there is a mistake.</summary>
    public void SetUnstitchAllActive(PixelData? target) => OnBoosterActive(BoosterType.Cleaners, target is not null);

    /// <summary>The shield is active for a colour that is not the eraser, not yet protected, outside easy mode.</summary>
    public void SetColorProtectedActive(int colorId, bool isActive)
    {
        OnBoosterActive(BoosterType.ColorProtection, colorId != -1 && !isActive && !_controller.EasyMode);
        if (_controller.CurrentBooster == BoosterType.None)
        {
            OnBoosterActive(BoosterType.Bombs, false);
        }
    }

    private void ColourDone(int colorId, bool done) => _colourJustDone = done;

    private void ColourChanged(int colorId)
    {
        if (_bombArmed && _controller.CurrentBooster != BoosterType.Bombs)
        {
            // Right after a colour was finished the move is the controller's own, inside a batch;
            // otherwise the player chose a colour, which disarms the bomb.
            if (_colourJustDone)
            {
                _bombBatchPending = true;
            }
            else
            {
                Disarmed();
                OnBoosterActive(BoosterType.Bombs, false);
            }
        }
        _colourJustDone = false;
    }

    private void GameStarted() => Disarmed();

    private void Disarmed()
    {
        _bombArmed = false;
        _bombBatchPending = false;
        _colourJustDone = false;
    }

    private int PatternId => _controller.MenuController?.CurrentPatternId ?? _controller.CurrentMeta?.PatternId ?? 0;
}

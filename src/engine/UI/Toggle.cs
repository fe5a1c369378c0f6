/*
 * Keeps an on/off state in step with its graphic and its group. Clicks and the IsOn setter both
 * end in Set, which stores the state, lets the group switch the others off, refreshes the graphic
 * and raises ValueChanged last. SetIsOnWithoutNotify takes the same path without this toggle's
 * event.
 */
namespace Vostrel.Engine.UI;

/// <summary>An on/off control flipped by a click; <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    /// <summary>The graphic shown while on (its object is switched active).</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            UpdateCheckmark();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            // A toggle that joins while on wins: the group's other lit toggles go off.
            if (_isOn)
            {
                _group?.NotifyOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public event Action<bool>? ValueChanged;

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable)
        {
            return;
        }

        // Only clicks are held back here; code can still set IsOn to false.
        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !_isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateCheckmark();
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            UpdateCheckmark();
            return;
        }

        // Stored before the group is told, so handlers of the toggles going off already see this
        // one on.
        _isOn = value;
        if (value)
        {
            _group?.NotifyOn(this);
        }

        UpdateCheckmark();
        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }

    private void UpdateCheckmark() => _checkmark?.SceneObject.SetActive(_isOn);
}

/*
 * Holds the toggles that registered themselves and, when one reports going on, switches the others
 * off.
 */
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyOn(Toggle toggle)
    {
        // Loops over a copy, because a ValueChanged handler may add or remove toggles meanwhile.
        foreach (var other in _toggles.ToArray())
        {
            if (other != toggle && other.IsOn)
            {
                // Raises the other's ValueChanged; switching off never calls back into NotifyOn.
                other.IsOn = false;
            }
        }
    }
}

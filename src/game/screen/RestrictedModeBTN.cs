/*
 * Flips the restricted option held by Modes on each press of the button on the same object,
 * announces the new state, then redraws label and switch through Show.
 */
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;
using Vostrel.Stitch.Backend;

namespace Vostrel.Stitch.Screen;

/// <summary>Shows "Restricted True" or "Restricted False" and toggles the restricted mode option.</summary>
public sealed class RestrictedModeBTN : Component
{
    /// <summary>
    /// While null, presses do nothing and the state shows as False.
    /// </summary>
    public IBoardModes? Modes { get; set; }

    public Text? Label { get; set; }

    /// <summary>The switch that shows the state.</summary>
    public SwitchLook? Look { get; set; }

    public IInfoField InfoField { get; set; } = NullInfoField.Instance;

    public void OnPress()
    {
        if (Modes is null)
        {
            return;
        }

        Modes.Restricted = !Modes.Restricted;
        // Reads the option back after the write, so the message tells what Modes now holds.
        InfoField.ShowInfoField("Restricted mode is " + Word(Modes.Restricted), 2f);
        Show();
    }

    protected override void Awake() => SceneObject.GetComponent<Button>()?.Clicked += OnPress;

    protected override void OnEnable() => Show();

    /// <summary>
    /// Draws again to pick up properties assigned between OnEnable and Start.
    /// </summary>
    protected override void Start() => Show();

    private void Show()
    {
        bool on = Modes?.Restricted ?? false;
        if (Label is not null)
        {
            Label.Content = "Restricted " + Word(on);
        }

        ToggleLook.Show(null, Look, on);
    }

    private static string Word(bool value) => value ? "True" : "False";
}

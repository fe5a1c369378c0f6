using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>Shows and toggles the player's hold-to-draw option (stored at once by the option's owner).</summary>
public sealed class HoldToDrawBTN : Component
{
    public IBoardModes? Modes { get; set; }

    public Animator? Animator { get; set; }

    /// <summary>The switch that shows the state.</summary>
    public SwitchLook? Look { get; set; }

    public void OnPress()
    {
        if (Modes is not null)
        {
            Modes.OneHand = !Modes.OneHand;
        }

        Show();
    }

    protected override void Awake() => SceneObject.GetComponent<Button>()?.Clicked += OnPress;

    protected override void OnEnable() => Show();

    protected override void Start() => Show();

    private void Show() => ToggleLook.Show(Animator, Look, Modes?.OneHand ?? false);
}

using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>Shows and toggles easy mode through its owner, which keeps the choice.</summary>
public sealed class EasyModeBtn : Component
{
    public Func<bool>? IsOn { get; set; }

    public Action<bool>? Set { get; set; }

    public Animator? Animator { get; set; }

    /// <summary>The switch that shows the state.</summary>
    public SwitchLook? Look { get; set; }

    public void OnPress()
    {
        if (IsOn is { } read && Set is { } write)
        {
            write(!read());
        }

        Show();
    }

    protected override void Awake() => SceneObject.GetComponent<Button>()?.Clicked += OnPress;

    protected override void OnEnable() => Show();

    protected override void Start() => Show();

    private void Show() => ToggleLook.Show(Animator, Look, IsOn?.Invoke() ?? false);
}

using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Stitching;

namespace Vostrel.Stitch.Screen;

/// <summary>Shows and toggles the controller's easy mode for this run (not stored).</summary>
public sealed class EasyModeBtn : Component
{
    public StitchController? Controller { get; set; }

    public Animator? Animator { get; set; }

    public Image? Background { get; set; }

    public void OnPress()
    {
        if (Controller is not null)
        {
            Controller.EasyMode = !Controller.EasyMode;
        }

        Show();
    }

    protected override void Awake() => SceneObject.GetComponent<Button>()?.Clicked += OnPress;

    protected override void OnEnable() => Show();

    protected override void Start() => Show();

    private void Show() => ToggleLook.Show(Animator, Background, Controller?.EasyMode ?? false);
}

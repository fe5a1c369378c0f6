using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>
/// Makes the back key press a button of a card drawn over everything (an advert): the card hears
/// the key before any window or screen under it, takes it while it is on view, and presses
/// <see cref="Target"/> when that is on view too (a close button that appears later is not pressed early).
/// </summary>
public sealed class BackKeyButton : Component
{
    private Stage? _subscribed;

    public Button? Target { get; set; }

    protected override void OnEnable()
    {
        _subscribed = Stage;
        _subscribed.BeforeUpdate += Heard;
    }

    protected override void OnDisable()
    {
        _subscribed?.BeforeUpdate -= Heard;
        _subscribed = null;
    }

    private void Heard(float delta)
    {
        if (!BackKey.Take(Stage))
        {
            return;
        }
        if (Target is { SceneObject.ActiveInHierarchy: true } button)
        {
            button.Click();
        }
    }
}

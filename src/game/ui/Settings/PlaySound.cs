/*
 * Routes three moments of an object's life, enabling, disabling and a click on its Button, through
 * one Play helper that skips None and hands other sounds to AudioManager.
 */
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Audio;
using Vostrel.Stitch.Core.Audio;

namespace Vostrel.Stitch.UI;

/// <summary>Plays a sound when its object is shown, hidden or tapped; <see cref="SoundsTypes.None"/> is silent.</summary>
public sealed class PlaySound : Component
{
    public SoundsTypes enableSound;
    public SoundsTypes disableSound;
    public SoundsTypes clickSound;

    public void ClickSound() => Play(clickSound);

    /// <summary>
    /// Without a Button on the same object nothing is hooked up, but ClickSound can still be called
    /// directly.
    /// </summary>
    protected override void Awake() => SceneObject.GetComponent<Button>()?.Clicked += ClickSound;

    protected override void OnEnable() => Play(enableSound);

    protected override void OnDisable() => Play(disableSound);

    private static void Play(SoundsTypes sound)
    {
        if (sound != SoundsTypes.None)
        {
            AudioManager.PlayFx(sound);
        }
    }
}

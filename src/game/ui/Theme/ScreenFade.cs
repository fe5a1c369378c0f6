using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>
/// The short fade between screens: a veil in the background colour laid over the screens the
/// moment one replaces another, fading away in a fifth of a second. The switch itself happens at
/// once; the veil only softens it, takes no clicks, and is gone (inactive, drawing nothing) when
/// the fade is over, so an idle screen draws no frames.
/// </summary>
public sealed class ScreenFade : Component
{
    /// <summary>How long the veil takes to fade away, in seconds.</summary>
    public const float Duration = 0.2f;

    private Image _veil = null!;
    private float _elapsed;

    /// <summary>The fade is running: the veil is on view and frames are drawn.</summary>
    public bool IsPlaying => _veil.SceneObject.ActiveSelf;

    /// <summary>How many fades have started, for the curious (tests, diagnostics).</summary>
    public int Played { get; private set; }

    /// <summary>Builds the fade's layer under <paramref name="parent"/>; place it above the screens and below the windows.</summary>
    public static ScreenFade Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var layer = parent.AddChild("Transition");
        layer.Rect.Stretch();
        var fade = layer.AddComponent<ScreenFade>();
        var veil = Widgets.Panel(layer, "Veil", ColorRole.Background, raycast: false);
        fade._veil = veil.GetComponent<Image>()!;
        veil.SetActive(false);
        return fade;
    }

    /// <summary>Starts the fade from a full veil (again from the start when one is running).</summary>
    public void Play()
    {
        _elapsed = 0;
        _veil.Alpha = 1f;
        _veil.SceneObject.SetActive(true);
        Played++;
    }

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }
        _elapsed += (float)Stage.Clock.UnscaledDeltaSeconds;
        var t = Math.Clamp(_elapsed / Duration, 0f, 1f);
        if (t >= 1f)
        {
            _veil.SceneObject.SetActive(false);
            return;
        }
        _veil.Alpha = 1f - Easing.Evaluate(Ease.OutQuad, t);
    }
}

using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// A mark that blinks over one cell for a moment, so the eye finds the cell a tip moved to. It
/// swings between white and a dark ink, which shows on any thread colour, and hides itself when done.
/// </summary>
public sealed class CellFlash : Component
{
    private static readonly Color32 Light = new(255, 255, 255, 255);
    private static readonly Color32 Dark = new(30, 28, 40, 255);

    private float _elapsed;

    /// <summary>The mark's picture; it is given the colour of each moment of the blink.</summary>
    public Image? Mark { get; set; }

    /// <summary>Seconds the mark shows.</summary>
    public float Duration { get; set; } = 1.8f;

    /// <summary>Blinks in that time.</summary>
    public int Blinks { get; set; } = 3;

    /// <summary>Whether the mark is blinking now.</summary>
    public bool Playing => SceneObject.ActiveSelf && _elapsed < Duration;

    /// <summary>Starts (or restarts) the blink.</summary>
    public void Play()
    {
        _elapsed = 0f;
        SceneObject.SetActive(true);
        Show();
    }

    protected override void Update()
    {
        _elapsed += Stage.DeltaTime;
        if (_elapsed >= Duration)
        {
            SceneObject.SetActive(false);
            return;
        }

        Show();
    }

    private void Show()
    {
        if (Mark is null)
        {
            return;
        }

        // Each blink starts at full strength and dips; odd blinks are dark, even ones light; the mark fades out.
        var phase = _elapsed / Duration * Blinks;
        var blink = (int)phase;
        var strength = 0.55f + (0.45f * MathF.Cos((phase - blink) * MathF.PI * 2f));
        var fade = 1f - (0.3f * _elapsed / Duration);
        var colour = blink % 2 == 0 ? Light : Dark;
        colour.a = (byte)(240f * strength * fade);
        Mark.Color = colour;
    }
}

using System.Numerics;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The screen-wide panel kept clear of the banners, which also makes room once, at start, on
/// screens taller than 16:9: with <see cref="use_9_16_aspect"/> it shrinks by both shifts, without
/// it (from 2:1 on) it grows by them and moves by the pivot's share.
/// </summary>
public sealed class IPhoneXShiftBehaviour : AdsShifter
{
    public const float NineSixteen = 1.7777778f;

    public bool use_9_16_aspect = true;

    /// <summary>Canvas units kept free at the top on a tall screen.</summary>
    public float _topShift;

    /// <summary>Canvas units kept free at the bottom on a tall screen.</summary>
    public float _bottomShift;

    /// <summary>The current run's screen-wide panel, once the scene has made it findable.</summary>
    public static IPhoneXShiftBehaviour? instance => Modules.RunRoot.Find<IPhoneXShiftBehaviour>();

    /// <summary>Whether the tall-screen adjustment was made.</summary>
    public bool Adapted { get; private set; }

    protected override void Start() => AdaptToTallScreen();

    private void AdaptToTallScreen()
    {
        var screen = Stage.CanvasSize;
        if (screen.X <= 0)
        {
            return;
        }
        var rect = Target ?? SceneObject.Rect;
        var aspect = screen.Y / screen.X;
        var shifts = _topShift + _bottomShift;
        if (use_9_16_aspect)
        {
            if (aspect > NineSixteen)
            {
                rect.SizeDelta = new Vector2(0, -shifts);
                Adapted = true;
            }
        }
        else if (aspect >= 2f)
        {
            rect.AnchoredPosition += new Vector2(0, (rect.Pivot.Y * _topShift) - ((1 - rect.Pivot.Y) * _bottomShift));
            rect.SizeDelta += new Vector2(0, shifts);
            Adapted = true;
        }
    }
}

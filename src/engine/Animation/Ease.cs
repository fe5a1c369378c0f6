/*
 * Selects the curve in Easing.Evaluate, where Linear takes the default branch.
 */
namespace Vostrel.Engine.Animation;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    OutElastic,
    InSine,
    OutSine,
    InOutSine,
}

using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Board;

/// <summary>
/// The stitch effect on its pooled object: tints its images in the stitch's colour, plays forward
/// for a stitch put on and backward for one taken away, and runs its end action when the play ends
/// (which returns the object to the pool).
/// </summary>
public sealed class DrawEffect : Component
{
    /// <summary>Images that take the stitch's colour.</summary>
    public List<Image> _coloredObjects { get; } = [];

    public FrameAnimator? _targetAnimation { get; set; }

    /// <summary>Factor applied to the stitch colour's four channels, so the effect reads against the stitch itself.</summary>
    public float _colorReduction { get; set; } = 0.9f;

    public string _triggerDraw { get; set; } = StitchEffect.DrawTrigger;

    public string _triggerUndo { get; set; } = StitchEffect.UndoTrigger;

    /// <summary>Carried, not used.</summary>
    public string _triggerReset { get; set; } = "Reset";

    /// <summary>Hands the action to every end notifier of the animation; it runs once, when the play ends.</summary>
    public Action? EndAction
    {
        set
        {
            if (_targetAnimation is null)
            {
                return;
            }

            foreach (var notifier in _targetAnimation.EndNotifiers)
            {
                notifier.EndAction = value;
            }
        }
    }

    public void SetColor(Color32 color)
    {
        var reduced = CellColors.ToVector(color) * _colorReduction;
        var tint = CellColors.ToColor32(reduced with { W = 1f });
        foreach (var image in _coloredObjects)
        {
            image.Color = tint;
        }
    }

    /// <summary>Plays forward (<paramref name="inAnim"/>: a stitch put on) or backward; an empty trigger name plays nothing.</summary>
    public void StartAnimation(bool inAnim)
    {
        var trigger = inAnim ? _triggerDraw : _triggerUndo;
        if (!string.IsNullOrEmpty(trigger))
        {
            _targetAnimation?.SetTrigger(trigger);
        }
    }
}

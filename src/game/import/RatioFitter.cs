/*
 * Fits its object again on each late update, and at once when the ratio is set, so the size
 * follows a parent that changes.
 */
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Import;

/// <summary>Centres its object in its parent at the largest size with the width-to-height ratio <see cref="AspectRatio"/>.</summary>
public sealed class RatioFitter : Component
{
    private float _aspectRatio = 1f;

    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            // Fit divides by the ratio, so zero, negative, NaN and infinite values become 1, a
            // square.
            _aspectRatio = value > 0 && float.IsFinite(value) ? value : 1f;
            Fit();
        }
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (SceneObject.Parent is not { } parent)
        {
            return;
        }
        var box = parent.Rect.Size;
        if (box.X <= 0 || box.Y <= 0)
        {
            return;
        }
        // In a 300x200 parent, ratio 0.75 gives min(300, 150) = 150 wide and 150 / 0.75 = 200
        // high.
        var width = Math.Min(box.X, box.Y * _aspectRatio);
        var size = new System.Numerics.Vector2(width, width / _aspectRatio);
        var r = Rect;
        r.AnchorMin = new System.Numerics.Vector2(0.5f, 0.5f);
        r.AnchorMax = r.AnchorMin;
        r.Pivot = r.AnchorMin;
        r.AnchoredPosition = System.Numerics.Vector2.Zero;
        r.SizeDelta = size;
    }
}

using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Library;

/// <summary>
/// Keeps its object at most <see cref="MaxWidth"/> canvas units wide, centred in its parent, with
/// its vertical anchors as built: on a wide window the lobby's content stays together in the middle
/// instead of stretching to the edges. Narrower parents give it their whole width.
/// </summary>
public sealed class CentredColumn : Component
{
    public float MaxWidth { get; set; } = 2200;

    /// <summary>The width given last, canvas units.</summary>
    public float Width { get; private set; }

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (SceneObject.Parent is not { } parent)
        {
            return;
        }
        var width = MathF.Min(parent.Rect.Size.X, MaxWidth);
        var rect = Rect;
        if (rect.AnchorMin.X == 0.5f && rect.AnchorMax.X == 0.5f && MathF.Abs(width - Width) < 0.01f)
        {
            return;
        }
        Width = width;
        rect.AnchorMin = new Vector2(0.5f, rect.AnchorMin.Y);
        rect.AnchorMax = new Vector2(0.5f, rect.AnchorMax.Y);
        rect.Pivot = new Vector2(0.5f, rect.Pivot.Y);
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        rect.AnchoredPosition = new Vector2(0, rect.AnchoredPosition.Y);
    }
}

using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// Centres a scrolling row of buttons (the category tabs) while it fits its view, by widening its
/// left padding; a row wider than its view keeps its padding and scrolls as before.
/// </summary>
public sealed class CentredRow : Component
{
    private float _extra;

    public HorizontalLayoutGroup? Layout { get; set; }

    public RectTransform? View { get; set; }

    /// <summary>The row's padding as built, without the centring.</summary>
    public Padding BasePadding { get; set; }

    protected override void LateUpdate()
    {
        if (Layout is null || View is null)
        {
            return;
        }
        var natural = Rect.Size.X - _extra;
        var extra = MathF.Max(0, (View.Size.X - natural) / 2);
        if (MathF.Abs(extra - _extra) < 0.5f)
        {
            return;
        }
        _extra = extra;
        Layout.Padding = BasePadding with { Left = BasePadding.Left + extra };
    }
}

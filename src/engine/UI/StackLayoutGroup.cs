/*
 * Lays out a parent's children one after another along the axis that IsVertical picks. ApplyLayout
 * first fixes each child's size, then sums them, optionally fits the group to that sum, and last
 * places the children from a running cursor.
 */
namespace Vostrel.Engine.UI;

/// <summary>Children in one row or one column, with spacing; optionally stretched across the other axis.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretches children across the group (their width in a column, their height in a row).</summary>
    public bool ControlCrossSize { get; set; }

    /// <summary>Sets children's size along the stacking axis from their preferred size (their LayoutElement).</summary>
    public bool UsePreferredSize { get; set; } = true;

    protected abstract bool IsVertical { get; }

    public override void ApplyLayout()
    {
        var children = LayoutChildren();
        var size = Rect.Size;
        float innerW = size.X - Padding.Left - Padding.Right;
        float innerH = size.Y - Padding.Top - Padding.Bottom;
        // The list is built at once because Place changes the children's sizes and innerW and
        // innerH are reassigned below; sizes must be those from before.
        var sizes = children.Select(c =>
        {
            var s = UsePreferredSize ? PreferredSize(c) : c.Rect.Size;
            if (ControlCrossSize)
            {
                if (IsVertical)
                {
                    s.X = innerW;
                }
                else
                {
                    s.Y = innerH;
                }
            }

            return s;
        }).ToList();

        float total = 0;
        for (int i = 0; i < children.Count; i++)
        {
            total += IsVertical ? sizes[i].Y : sizes[i].X;
        }

        // Gaps lie only between children; Math.Max keeps an empty group from getting a negative
        // total.
        total += Spacing * Math.Max(0, children.Count - 1);
        if (FitContent)
        {
            FitAxis(IsVertical ? 1 : 0, total + (IsVertical ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right));
            // Only the stacking axis changed, so cross sizes taken from the old inner size still
            // hold.
            size = Rect.Size;
            innerW = size.X - Padding.Left - Padding.Right;
            innerH = size.Y - Padding.Top - Padding.Bottom;
        }

        // Free space is shared out by alignment: three children of 50 with spacing 10 total 170,
        // so in a 300 high column aligned to the middle they start at 65, 125 and 185. Children
        // that overflow make the free space negative and, when centred, stick out at both ends.
        float cursor = IsVertical
            ? Padding.Top + ((innerH - total) * AlignY)
            : Padding.Left + ((innerW - total) * AlignX);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var s = sizes[i];
            var scaled = s;
            if (IsVertical)
            {
                float x = Padding.Left + ((innerW - scaled.X) * AlignX);
                Place(child, x, cursor, s);
                cursor += scaled.Y + Spacing;
            }
            else
            {
                float y = Padding.Top + ((innerH - scaled.Y) * AlignY);
                Place(child, cursor, y, s);
                cursor += scaled.X + Spacing;
            }
        }
    }
}

using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>
/// Places the active children of its object in the layout pass. Children are anchored at the
/// parent's top-left corner and keep their pivots. With <see cref="FitContent"/> the group's own
/// rectangle grows or shrinks along the stacking axis to hold all children (what scroll content needs).
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    public Padding Padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    public bool FitContent { get; set; }

    public abstract void ApplyLayout();

    /// <summary>The children that take part, in sibling order.</summary>
    protected List<SceneObject> LayoutChildren() =>
        SceneObject.Children.Where(c => c.ActiveSelf && c.GetComponent<LayoutElement>() is not { IgnoreLayout: true }).ToList();

    protected static Vector2 PreferredSize(SceneObject child)
    {
        var size = child.Rect.Size;
        if (child.GetComponent<LayoutElement>() is { } e)
        {
            if (e.PreferredWidth >= 0)
            {
                size.X = e.PreferredWidth;
            }

            if (e.PreferredHeight >= 0)
            {
                size.Y = e.PreferredHeight;
            }
        }

        return size;
    }

    /// <summary>Scale is left out, so a child popping about its pivot does not push its neighbours.</summary>
    /// <remarks>Puts a child's rectangle at (x, y) from the parent's top-left corner (y downwards) with a size.</remarks>
    protected static void Place(SceneObject child, float x, float y, Vector2 size)
    {
        var r = child.Rect;
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(0, 1);
        r.SizeDelta = size;
        r.AnchoredPosition = new Vector2(x + (r.Pivot.X * size.X), -(y + ((1 - r.Pivot.Y) * size.Y)));
    }

    protected float AlignX => ChildAlignment switch
    {
        TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => 0.5f,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => 1f,
        _ => 0f,
    };

    protected float AlignY => ChildAlignment switch
    {
        TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => 0.5f,
        TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => 1f,
        _ => 0f,
    };

    /// <summary>Resizes the group along one axis (0 = width, 1 = height) keeping its anchors.</summary>
    protected void FitAxis(int axis, float size)
    {
        var current = Rect.Size;
        Rect.SetSize(axis == 0 ? new Vector2(size, current.Y) : new Vector2(current.X, size));
    }
}

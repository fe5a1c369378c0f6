using System.Numerics;

namespace Vostrel.Engine.UI;

/// <summary>
/// Children in cells of one size, filled row by row from the top-left. The number of columns is
/// fixed by <see cref="Columns"/>, or as many as fit the width when it is 0.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    public override void ApplyLayout()
    {
        var children = LayoutChildren();
        var size = Rect.Size;
        float innerW = size.X - Padding.Left - Padding.Right;
        int columns = Columns > 0
            ? Columns
            : Math.Max(1, (int)MathF.Floor((innerW + Spacing.X) / MathF.Max(0.0001f, CellSize.X + Spacing.X)));
        int rows = (children.Count + columns - 1) / Math.Max(1, columns);
        int usedColumns = Math.Min(columns, Math.Max(1, children.Count));
        float blockW = (usedColumns * CellSize.X) + ((usedColumns - 1) * Spacing.X);
        float blockH = (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
        if (FitContent)
        {
            FitAxis(1, blockH + Padding.Top + Padding.Bottom);
            size = Rect.Size;
        }

        float innerH = size.Y - Padding.Top - Padding.Bottom;
        float x0 = Padding.Left + ((innerW - blockW) * AlignX);
        float y0 = Padding.Top + ((innerH - blockH) * AlignY);
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % columns;
            int row = i / columns;
            Place(children[i], x0 + (col * (CellSize.X + Spacing.X)), y0 + (row * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }
}

namespace Vostrel.Stitch.Core.Records;

/// <summary>Column (x, 0 at the left) and row (y, 0 at the bottom) of a cell.</summary>
public readonly record struct CellPosition(int x, int y)
{
    public override string ToString() => $"({x}, {y})";
}

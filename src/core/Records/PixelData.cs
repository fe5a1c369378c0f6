namespace Vostrel.Stitch.Core.Records;

/// <summary>One cell change, the unit of every stitching event. Never stored.</summary>
public struct PixelData : IEquatable<PixelData>
{
    /// <summary>Cell index (x + y × width).</summary>
    public int Id;

    /// <summary>Column and row of the cell.</summary>
    public CellPosition MapPosition;

    /// <summary>Colour to put on the cell, or -1 to take the stitch away; in removal reports, the colour removed.</summary>
    public int ColorId;

    public PixelData(int id, CellPosition mapPosition, int colorId)
    {
        Id = id;
        MapPosition = mapPosition;
        ColorId = colorId;
    }

    public readonly bool Equals(PixelData other) =>
        Id == other.Id && MapPosition.Equals(other.MapPosition) && ColorId == other.ColorId;

    public override readonly bool Equals(object? obj) => obj is PixelData other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Id, MapPosition, ColorId);

    public override readonly string ToString() => $"cell {Id} {MapPosition} colour {ColorId}";

    public static bool operator ==(PixelData left, PixelData right) => left.Equals(right);

    public static bool operator !=(PixelData left, PixelData right) => !left.Equals(right);
}

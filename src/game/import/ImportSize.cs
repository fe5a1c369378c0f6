namespace Vostrel.Stitch.Import;

/// <summary>A chosen pattern size in cells, its colour count and its price in coins.</summary>
public readonly record struct ImportSize(int Width, int Height, int Colors, int Price);

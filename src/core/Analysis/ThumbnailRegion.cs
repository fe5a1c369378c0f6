namespace Vostrel.Stitch.Core.Analysis;

/// <summary>
/// A pattern's progress thumbnail: a rectangle of an atlas, one pixel per cell, in pixels from the
/// atlas's bottom-left corner; its pivot is its centre. A pattern keeps its region for the whole run.
/// </summary>
public sealed class ThumbnailRegion
{
    public ThumbnailRegion(RuntimeAtlas atlas, int x, int y, int width, int height)
    {
        Atlas = atlas;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public RuntimeAtlas Atlas { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pivot as a fraction of the size: the centre.</summary>
    public (float X, float Y) Pivot => (0.5f, 0.5f);
}

namespace Vostrel.Stitch.Core.Records;

/// <summary>Per palette colour during play. Never stored.</summary>
public sealed class ColorState
{
    /// <summary>Cells of the pattern that need this colour.</summary>
    public int PixelsToDraw;

    /// <summary>Of those, cells stitched with this colour.</summary>
    public int CurrentDrawn;

    /// <summary>Every cell of this colour is correctly stitched.</summary>
    public bool Done = true;
}

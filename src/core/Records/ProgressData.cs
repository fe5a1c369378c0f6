namespace Vostrel.Stitch.Core.Records;

/// <summary>The player's stitches on one pattern.</summary>
public sealed class ProgressData
{
    /// <summary>Colour id of the stitch on each cell, or -1 for none; a stitch may be of a wrong colour.</summary>
    public int[] pixels = [];

    public int Width;

    public int Height;

    /// <summary>Always written empty.</summary>
    public List<int> safeColors = [];

    /// <summary>Share of correctly stitched cells in whole percent, truncated.</summary>
    public int percents;

    public ProgressData()
    {
    }

    public ProgressData(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new int[width * height];
        Array.Fill(pixels, -1);
    }

    public int Map(int x, int y) => pixels[x + y * Width];

    /// <summary>A copy that later stitches on this one leave as it is (for a save written meanwhile).</summary>
    public ProgressData Copy() => new()
    {
        pixels = (int[])pixels.Clone(),
        Width = Width,
        Height = Height,
        safeColors = [.. safeColors],
        percents = percents,
    };
}

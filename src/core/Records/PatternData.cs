using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Core.Records;

/// <summary>An analysed picture: its palette and the colour id every cell must be stitched with.</summary>
public sealed class PatternData
{
    /// <summary>The pattern's colours; the position in the array is the colour id.</summary>
    public Color32[] Palette = [];

    /// <summary>Cells per row.</summary>
    public int Width;

    /// <summary>Number of rows.</summary>
    public int Height;

    /// <summary>Colour id per cell (index x + y × Width, row 0 at the bottom), or -1 for an empty cell.</summary>
    public int[] Pixels = [];

    public PatternData()
    {
    }

    public PatternData(int[] pixels, Color32[] palette, int width, int height)
    {
        Pixels = pixels;
        Palette = palette;
        Width = width;
        Height = height;
    }

    public int GetPixel(int x, int y) => Pixels[x + y * Width];
}

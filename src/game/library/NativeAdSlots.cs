namespace Vostrel.Stitch.Library;

/// <summary>
/// Where the advert cells of an album list go: every <c>period</c>-th cell is an advert, the albums
/// fill the others in their order, so every album keeps a cell. A list of n albums has
/// n + ⌊n ÷ (period − 1)⌋ cells; a period of 1 or less means no advert cells.
/// </summary>
public static class NativeAdSlots
{
    /// <summary>Marks an advert cell in <see cref="Cells"/>.</summary>
    public const int Advert = -1;

    /// <summary>For each cell in order: the index of its album, or <see cref="Advert"/>.</summary>
    public static List<int> Cells(int albums, int period)
    {
        var run = period - 1;
        var cells = new List<int>(albums + (run > 0 ? albums / run : 0));
        for (var album = 0; album < albums; album++)
        {
            cells.Add(album);
            if (run > 0 && (album + 1) % run == 0)
            {
                cells.Add(Advert);
            }
        }
        return cells;
    }
}

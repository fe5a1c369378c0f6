namespace Vostrel.ContentGen;

/// <summary>
/// Albums the shipped catalogue puts on sale, by album name: the sale price in coins. The manifest
/// only says how an album is unlocked; a sale is a shop decision of this project, kept here so the
/// catalogue stays generated. A sale has no end time: it runs until it is removed from this table.
/// </summary>
public static class Sales
{
    public static readonly IReadOnlyDictionary<string, int> NewPrices = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        // The dearest album, at 70 %: reachable with a week of daily rewards and a few coin adverts.
        ["Old Masters"] = 350,
    };
}

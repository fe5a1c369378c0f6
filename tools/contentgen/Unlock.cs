using System.Globalization;

namespace Vostrel.ContentGen;

/// <summary>How an album is opened: "free", "coins:N" or "ad".</summary>
public sealed record Unlock(int Price, bool Ads, int AdsAmount)
{
    /// <summary>Adverts a player watches to open an album marked "ad".</summary>
    public const int AdvertsPerAlbum = 3;

    /// <summary>
    /// Coins that open an album marked "ad" without adverts. An album priced 0 counts as free, so an
    /// advert album needs a price to be locked at all.
    /// </summary>
    public const int AdvertAlbumPrice = 200;

    public static Unlock? Parse(string text)
    {
        var value = text.Trim().ToLowerInvariant();
        if (value == "free")
        {
            return new Unlock(0, false, 0);
        }
        if (value == "ad")
        {
            return new Unlock(AdvertAlbumPrice, true, AdvertsPerAlbum);
        }
        if (value.StartsWith("coins:", StringComparison.Ordinal)
            && int.TryParse(value.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var price)
            && price > 0)
        {
            return new Unlock(price, false, 0);
        }
        return null;
    }
}

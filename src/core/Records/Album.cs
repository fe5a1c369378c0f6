namespace Vostrel.Stitch.Core.Records;

/// <summary>A group of patterns in the catalogue.</summary>
public sealed class Album
{
    /// <summary>The album that holds the photo patterns.</summary>
    public const int CustomAlbumId = 100000;

    public int Id;

    public int OrderId;

    public List<int> PatternsId = [];

    public string Iconid = "";

    public string Name = "";

    /// <summary>Price in coins; 0 or less means free.</summary>
    public int Price;

    public bool HasDiscount;

    public int NewPrice;

    public bool HasEndDiscount;

    /// <summary>End of the discount in seconds counted from 0001-01-01 00:00, compared with UTC now.</summary>
    public long discountEndTime;

    public bool New;

    public bool Hot;

    public bool Local;

    public bool AdsAvailable;

    public int AdsAmount;

    /// <summary>A discount applies now: it is set and either has no end or ends in the future.</summary>
    public bool DiscountAvailable(TimeProvider clock)
    {
        if (!HasDiscount)
        {
            return false;
        }
        if (!HasEndDiscount)
        {
            return true;
        }
        var nowSeconds = clock.GetUtcNow().UtcDateTime.Ticks / TimeSpan.TicksPerSecond;
        return discountEndTime - nowSeconds > 0;
    }

    public bool DiscountAvailable() => DiscountAvailable(TimeProvider.System);
}

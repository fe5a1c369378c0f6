namespace Vostrel.Stitch.Engagement;

/// <summary>The <c>promoType</c> numbers of the promotions.</summary>
public enum PromoTypes
{
    Daily = 1,
    RateUs = 2,
    Share = 3,
    AlbumByAdd = 4,
    SaleAlbum = 7,
    LinkedPromo = 8,
}

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// One house advert: an album of the game's own catalogue as the backend's "HouseAds" set names it
/// (<c>{"id":{"albumId":13,"Title":"...","Text":"..."}}</c>); the offer line is filled from the catalogue.
/// </summary>
public sealed class HouseAdCreative
{
    public string Id = "";
    public int albumId;
    public string Title = "";
    public string Text = "";

    /// <summary>"{0} coins", "free with adverts" or "free", from the album.</summary>
    public string Offer = "";
}

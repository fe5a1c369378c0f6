/*
 * Requests the advert set from the backend, parses the reply and gives out the entries that suit
 * the player now. UpdateData replaces the shared list when a reply arrives, and until then the
 * list is empty. Creatives filters that list and rewrites the offer lines on each call, so a
 * purchase or a price change shows without another load.
 */
using System.Globalization;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The house adverts of the backend's property set "HouseAds", each an album of the catalogue;
/// an album the player owns is not advertised, and the offer line follows the album's price now.
/// </summary>
public sealed class HouseAdsCatalogue(BackendServer backend, Func<int, Album?> album, Func<int, bool> owned, TimeProvider? time = null, IAppLog? log = null) : Module
{
    public const string SetName = "HouseAds";
    public const string FreeWithAdvertsText = "free with adverts";
    public const string FreeText = "free";

    private List<HouseAdCreative> _all = [];

    public override string? UpdateData()
    {
        // Both outcomes set IsDone. A failed request leaves the list as it was, which on a first
        // load means empty.
        backend.GetPropertySet(SetName, set =>
        {
            _all = Parse(set, log);
            IsDone = true;
        }, () => IsDone = true);
        return "adverts loading";
    }

    /// <summary>The adverts to show now, in the set's order.</summary>
    public IReadOnlyList<HouseAdCreative> Creatives()
    {
        var clock = time ?? TimeProvider.System;
        var result = new List<HouseAdCreative>();
        foreach (var ad in _all)
        {
            if (owned(ad.albumId))
            {
                continue;
            }
            // Writes into the shared entry, so lists given out earlier show the new offer too. An
            // album the catalogue lacks gets an empty line.
            ad.Offer = album(ad.albumId) is { } a ? Offer(a, clock) : "";
            result.Add(ad);
        }
        return result;
    }

    /// <summary>
    /// Advert access wins over the price. Otherwise a discount from 300 to 120 gives "120 coins",
    /// and a price of 0 gives "free".
    /// </summary>
    public static string Offer(Album album, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(album);
        if (album.AdsAvailable)
        {
            return FreeWithAdvertsText;
        }
        var price = album.DiscountAvailable(clock) ? album.NewPrice : album.Price;
        return price <= 0 ? FreeText : string.Format(CultureInfo.InvariantCulture, "{0} coins", price);
    }

    public static List<HouseAdCreative> Parse(System.Text.Json.Nodes.JsonObject set, IAppLog? log)
    {
        ArgumentNullException.ThrowIfNull(set);
        var list = new List<HouseAdCreative>();
        foreach (var (name, value) in set)
        {
            if (value is null)
            {
                continue;
            }
            // An unreadable entry is logged and skipped, so the others still load in the set's
            // order.
            if (JsonRecords.TryFromJson<HouseAdCreative>(value.ToJsonString(), out var ad, out var error))
            {
                list.Add(ad);
            }
            else
            {
                log?.Log($"house advert {name}: {error}", Engine.Diagnostics.LogType.Warning);
            }
        }
        return list;
    }
}

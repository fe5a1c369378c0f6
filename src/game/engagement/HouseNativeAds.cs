using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Engagement;

/// <summary>The house adverts as the album lists' advert cells, in turn, every <see cref="AdsConfig.NativeAdsIndex"/> cells.</summary>
public sealed class HouseNativeAds(Func<IReadOnlyList<HouseAdCreative>> creatives, Func<AdsConfig?> config) : INativeAds
{
    private int _next;

    // No advert to show (the player owns every album advertised) means no advert cells at all.
    public int NativeAdsIndex => creatives().Count == 0 ? 0 : config()?.NativeAdsIndex ?? 0;

    public HouseAdCreative? Next()
    {
        var all = creatives();
        return all.Count == 0 ? null : all[_next++ % all.Count];
    }
}

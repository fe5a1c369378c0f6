using Vostrel.Stitch.Engagement;

namespace Vostrel.Stitch.Library;

/// <summary>The house adverts that fill cells of the album lists.</summary>
public interface INativeAds
{
    /// <summary>Every this many cells of an album list one is an advert; 1 or less means none.</summary>
    int NativeAdsIndex { get; }

    /// <summary>The next advert to show, in turn; null when there is none to show now.</summary>
    HouseAdCreative? Next();
}

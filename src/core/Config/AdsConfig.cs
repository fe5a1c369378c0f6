namespace Vostrel.Stitch.Core.Config;

/// <summary>The ad configuration, served as property "AdsGameConfig" of "generalset".</summary>
public sealed class AdsConfig
{
    public AdsKeys AndroidAdsKeys = new();
    public AdsKeys IosAdsKeys = new();

    /// <summary>Coins granted by a watched "Coins" rewarded video.</summary>
    public int rewardedAmount = 60;

    /// <summary>Tips granted by a watched "Tips" rewarded video.</summary>
    public int tipsAmount;

    public float tipsDuration;
    public float tipsShowRate;
    public int NativeAdsIndex;
    public List<AdTypeConfig>? types;
    public int AlbumInMinutes = 60;

    /// <summary>Rewarded videos allowed per UTC day, per kind and in total.</summary>
    public RewardedSetups RewardedLimits = new();
}

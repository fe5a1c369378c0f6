/*
 * Names the three advert forms as strings; TypeList repeats them all, so a new form belongs in
 * both.
 */
namespace Vostrel.Stitch.Engagement;

/// <summary>The advert form names.</summary>
public static class AdsTypes
{
    public const string Banner = "Banner";
    public const string Interstitial = "Interstitial";
    public const string RewardedVideo = "RewardedVideo";

    public static readonly IReadOnlyList<string> TypeList = [Banner, Interstitial, RewardedVideo];
}

/*
 * Replaces the advert service in tests: a rewarded video ends inside the call through one of its
 * callbacks, chosen by a settable flag, while banner and interstitial calls are only noted in
 * order.
 */
using Vostrel.Stitch.Engagement;

namespace Vostrel.Stitch.Tests.Engagement;

/// <summary>An advert service whose video is always loaded and ends as the test says.</summary>
public sealed class FakeAdsService : AdsServiceBase
{
    public bool Loaded { get; set; } = true;

    public bool Rewards { get; set; } = true;

    public List<string> Calls { get; } = [];

    public override bool IsInitialized() => true;

    public override bool IsRewardedAvailable() => Loaded;

    /// <summary>
    /// Loaded is not consulted, so a callback runs even while it is false.
    /// </summary>
    public override void ShowRewardedAd(Action? onSuccess, Action? onFailure) => (Rewards ? onSuccess : onFailure)?.Invoke();

    public override void ShowBanner(string position) => Calls.Add("show " + position);

    public override void HideBanner(string position) => Calls.Add("hide " + position);

    public override void ShowInterstetial() => Calls.Add("interstitial");
}

namespace Vostrel.Stitch.Screen;

/// <summary>
/// The rewarded adverts the screen offers (kind names as the advert module spells them, e.g.
/// "Boosters"). The advert module decides availability and rewards.
/// </summary>
public interface IRewardedAds
{
    bool IsRewardedAvailable(string kind);

    void ShowRewarded(string kind, Action? success, Action? failure);
}

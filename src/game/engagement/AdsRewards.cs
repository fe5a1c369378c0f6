using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The rewards of watched coin and tip videos, asked of the backend with the reason "AdsWatched";
/// the backend caps the amounts and judges the day's limits.
/// </summary>
public sealed class AdsRewards(IBoosterShop account, Func<AdsConfig> config)
{
    public const string AdsWatchedReason = "AdsWatched";
    public const string RewardedVideoEvent = "rewarded_video";

    /// <summary>Coins earned or spent: the event name and the amount.</summary>
    public Action<string, int>? CoinEvent { get; set; }

    /// <summary>Credits <c>rewardedAmount</c> coins; <paramref name="granted"/> runs with the amount once the backend agrees.</summary>
    public void Coins(Action<int>? granted = null)
    {
        var amount = config().rewardedAmount;
        account.UseCurrency(Wallet.CoinsKey, -amount, AdsWatchedReason, () => granted?.Invoke(amount), null);
        CoinEvent?.Invoke(RewardedVideoEvent, amount);
    }

    /// <summary>Credits <c>tipsAmount</c> tips.</summary>
    public void Tips(Action<int>? granted = null)
    {
        var amount = config().tipsAmount;
        if (amount <= 0)
        {
            return;
        }
        account.UseCurrency(Wallet.TipsKey, -amount, AdsWatchedReason, () => granted?.Invoke(amount), null);
        CoinEvent?.Invoke(RewardedVideoEvent, amount);
    }
}

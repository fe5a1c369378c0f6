using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Server.Rules;

/// <summary>One promotion of the "Promos" property set, as far as the scripts read it.</summary>
public sealed class PromoData
{
    /// <summary>The promoType number of the daily reward.</summary>
    public const int DailyType = 1;

    public string Id = "";
    public int promoType;
    public List<Rewardpair> rewards = [];
}

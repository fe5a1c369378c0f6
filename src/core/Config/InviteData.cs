using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Core.Config;

public sealed class InviteData
{
    public List<Rewardpair> rewardsInviter = [];

    /// <summary>What an invited player receives, once.</summary>
    public List<Rewardpair> rewardsNewPlayer = [];

    public bool FirstPromo;
}

using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Config;

/// <summary>The daily reward's settings, carried in the meta of a daily promotion; one reward per day.</summary>
public sealed class DailyConfig
{
    public bool requireAds;
    public bool haveToBeInRow;
    public List<Wallet> rewards = [];
}

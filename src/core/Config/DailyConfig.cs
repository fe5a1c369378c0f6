using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Core.Config;

/// <summary>The daily reward, carried as the "meta" object of the Daily promotion.</summary>
public sealed class DailyConfig
{
    public bool requireAds;

    /// <summary>A missed day starts the row again at the first reward.</summary>
    public bool haveToBeInRow;

    /// <summary>One wallet per day of the row; the row wraps around.</summary>
    public List<Wallet> rewards = [];
}

using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>
/// The per-day limits of rewarded videos (AdsGameConfig.RewardedLimits): each kind has its own
/// limit and all kinds together the Total limit, counted per UTC day.
/// </summary>
internal static class Adverts
{
    public const string Total = "Total";

    /// <summary>Counts one watched video of <paramref name="kind"/>; a refusal when a limit is reached.</summary>
    public static ScriptResult? Count(ScriptContext context, string kind)
    {
        var limits = context.Content.Ads.RewardedLimits;
        if (context.Counter(kind) >= limits.Get(kind))
        {
            return ScriptResult.Refuse(ErrorCodes.LimitReached, $"the {limits.Get(kind)} rewarded videos of kind {kind} for today are used", context.BalanceData());
        }
        if (context.Counter(Total) >= limits.Total)
        {
            return ScriptResult.Refuse(ErrorCodes.LimitReached, $"the {limits.Total} rewarded videos for today are used", context.BalanceData());
        }
        context.Count(kind);
        context.Count(Total);
        context.Data.LastWatched = context.Today;
        context.DataChanged();
        return null;
    }
}

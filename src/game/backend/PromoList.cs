using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Backend;

/// <summary>The promotions received from the backend.</summary>
public sealed class PromoList
{
    public List<PromoData> promos = [];

    /// <summary>Highest <see cref="PromoData.Priority"/> first; equal priorities in no set order.</summary>
    public void SortByPriority() => promos.Sort((a, b) => b.Priority.CompareTo(a.Priority));
}

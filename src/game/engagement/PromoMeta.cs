namespace Vostrel.Stitch.Engagement;

/// <summary>The display record of one promotion, the work file "Promos"/<see cref="Id"/>.</summary>
public sealed class PromoMeta
{
    public string Id = "";
    public bool IsUsed;
    public int UsedTimes;

    /// <summary>Time of the last display, ticks (100 ns since 0001-01-01), UTC.</summary>
    public long lastShown;

    /// <summary>Displays in this app run; set to 0 when the record is first read in a run.</summary>
    public int ShownDuringSesion;

    /// <summary>Time of the first display, ticks, UTC; 0 = never shown.</summary>
    public long firstShown;
}

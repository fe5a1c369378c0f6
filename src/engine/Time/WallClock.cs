namespace Vostrel.Engine.Time;

/// <summary>Wall-clock readings in the forms records store, always through a <see cref="TimeProvider"/>.</summary>
public static class WallClock
{
    /// <summary>Local time now as ticks (100 ns) since 0001-01-01 00:00 local time.</summary>
    public static long LocalTicksNow(this TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        return time.GetLocalNow().DateTime.Ticks;
    }

    /// <summary>UTC now as a <see cref="DateTime"/> of kind Utc.</summary>
    public static DateTime UtcDateTimeNow(this TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        return time.GetUtcNow().UtcDateTime;
    }

    /// <summary>Local time now as a <see cref="DateTime"/> of kind Local.</summary>
    public static DateTime LocalDateTimeNow(this TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        return DateTime.SpecifyKind(time.GetLocalNow().DateTime, DateTimeKind.Local);
    }

    /// <summary>Reads stored local-time ticks back; out-of-range values (a damaged record) clamp to the ends.</summary>
    public static DateTime FromLocalTicks(long ticks) =>
        new(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
}

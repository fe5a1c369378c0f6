namespace Vostrel.Engine.Time;

/// <summary>
/// A clock for tests: time stands still until <see cref="Advance"/> moves it. Both the wall clock
/// (<see cref="GetUtcNow"/>) and the frame clock's timestamps move together.
/// Timers are not driven by it; frame code waits through the step scheduler instead.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly Lock _lock = new();
    private readonly TimeZoneInfo _localTimeZone;
    private DateTimeOffset _utcNow;
    private long _timestamp;

    /// <param name="utcStart">The wall-clock time the provider starts at; 2025-01-01 UTC when omitted.</param>
    /// <param name="localTimeZone">The zone local time is shown in; UTC when omitted, so tests do not depend on the machine.</param>
    public ManualTimeProvider(DateTimeOffset? utcStart = null, TimeZoneInfo? localTimeZone = null)
    {
        _utcNow = (utcStart ?? new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero)).ToUniversalTime();
        _localTimeZone = localTimeZone ?? TimeZoneInfo.Utc;
    }

    /// <summary>Ticks per second of <see cref="GetTimestamp"/>: 1 tick = 100 ns, like <see cref="TimeSpan"/>.</summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override TimeZoneInfo LocalTimeZone => _localTimeZone;

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock)
        {
            return _utcNow;
        }
    }

    public override long GetTimestamp()
    {
        lock (_lock)
        {
            return _timestamp;
        }
    }

    /// <summary>Moves both clocks forward.</summary>
    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        lock (_lock)
        {
            _utcNow += by;
            _timestamp += by.Ticks;
        }
    }

    /// <summary>Moves both clocks forward by a number of seconds.</summary>
    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Sets the wall clock (for example across a day boundary) without moving the frame timestamp.</summary>
    public void SetUtcNow(DateTimeOffset utcNow)
    {
        lock (_lock)
        {
            _utcNow = utcNow.ToUniversalTime();
        }
    }
}

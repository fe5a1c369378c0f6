/*
 * Drives the game clock and the wall-clock helpers from a time provider that moves only when told
 * to, so expected times are exact and nothing waits. The clock measures a frame as the provider's
 * advance since the frame before, then applies scale and cap. Each step builds on the totals left
 * by the earlier ones, so reordering them changes the expected numbers.
 */
using Vostrel.Engine.Time;

namespace Vostrel.Engine.Tests.Time;

public sealed class ClockTests
{
    [Fact]
    public void Frames_measure_the_time_between_them_scaled_and_capped()
    {
        var time = new ManualTimeProvider();
        var clock = new GameClock(time);

        time.AdvanceSeconds(0.02);
        clock.BeginFrame();
        Assert.Equal(0.02, clock.DeltaSeconds, 9);
        Assert.Equal(1, clock.FrameCount);

        clock.TimeScale = 0.5;
        time.AdvanceSeconds(0.1);
        clock.BeginFrame();
        Assert.Equal(0.05, clock.DeltaSeconds, 9);
        Assert.Equal(0.1, clock.UnscaledDeltaSeconds, 9);
        // Game time sums the scaled deltas: 0.02 + 0.1 * 0.5 = 0.07.
        Assert.Equal(0.07, clock.TimeSeconds, 9);

        // A long stall is reported as one capped frame, while real time keeps the truth.
        clock.TimeScale = 1;
        time.AdvanceSeconds(5);
        clock.BeginFrame();
        Assert.Equal(1.0 / 3.0, clock.DeltaSeconds, 9);
        // Real time ignores scale and cap: 0.02 + 0.1 + 5 = 5.12.
        Assert.Equal(5.12, clock.RealTimeSinceStartup, 9);

        time.AdvanceSeconds(1);
        // No frame began since the last advance, so this value is read live from the provider.
        Assert.Equal(6.12, clock.RealTimeSinceStartup, 9);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -1);
    }

    [Fact]
    public void Local_ticks_follow_the_provider_time_zone()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
        var time = new ManualTimeProvider(new DateTimeOffset(2025, 3, 4, 22, 30, 0, TimeSpan.Zero), zone);

        Assert.Equal(new DateTime(2025, 3, 5, 0, 30, 0).Ticks, time.LocalTicksNow());
        Assert.Equal(new DateTime(2025, 3, 4, 22, 30, 0, DateTimeKind.Utc), time.UtcDateTimeNow());
        Assert.Equal(DateTimeKind.Utc, time.UtcDateTimeNow().Kind);

        time.AdvanceSeconds(60);
        Assert.Equal(new DateTime(2025, 3, 5, 0, 31, 0), WallClock.FromLocalTicks(time.LocalTicksNow()));
        // Ticks beyond the DateTime range are clamped to its maximum instead of throwing.
        Assert.Equal(DateTime.MaxValue.Ticks, WallClock.FromLocalTicks(long.MaxValue).Ticks);
    }
}

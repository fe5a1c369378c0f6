using System.Diagnostics;

namespace Vostrel.Testing;

/// <summary>
/// Runs frames until a condition holds, by wall time rather than frame count: worker jobs and
/// backend answers take real time, however fast a headless frame is and however busy the machine.
/// </summary>
public static class Wait
{
    /// <summary>Runs <paramref name="frame"/> until the condition holds; throws after <paramref name="seconds"/>.</summary>
    /// <param name="describe">More to say when it times out, such as the run's log.</param>
    public static void Until(Func<bool> condition, Action frame, string what, double seconds = 10, Func<string>? describe = null)
    {
        if (!TryUntil(condition, frame, seconds))
        {
            throw TimedOut(what, seconds, describe);
        }
    }

    /// <summary>
    /// Runs <paramref name="frame"/> until the condition holds, pausing between frames so other
    /// threads run; false after <paramref name="seconds"/>.
    /// </summary>
    public static bool TryUntil(Func<bool> condition, Action frame, double seconds = 10, int pauseMilliseconds = 1)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(frame);
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            frame();
            if (pauseMilliseconds > 0)
            {
                Thread.Sleep(pauseMilliseconds);
            }
        }

        return true;
    }

    /// <summary>The form for async tests: frames with a short delay between them; throws after <paramref name="seconds"/>.</summary>
    public static async Task UntilAsync(Func<bool> condition, Action frame, string what, double seconds = 10, int delayMilliseconds = 2)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(frame);
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw TimedOut(what, seconds, null);
            }

            frame();
            await Task.Delay(delayMilliseconds).ConfigureAwait(false);
        }
    }

    /// <summary>Runs frames for a while, for checks that something did not happen.</summary>
    public static async Task ForAsync(double seconds, Action frame, int delayMilliseconds = 5)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            frame();
            await Task.Delay(delayMilliseconds).ConfigureAwait(false);
        }
    }

    private static TimeoutException TimedOut(string what, double seconds, Func<string>? describe) =>
        new($"timed out after {seconds} s waiting for {what}" + (describe is null ? "" : "\n" + describe()));
}

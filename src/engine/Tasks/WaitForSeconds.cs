namespace Vostrel.Engine.Tasks;

/// <summary>
/// Yielded by a step-wise task to resume once this many scaled seconds of the scheduler's clock
/// have passed. The countdown starts when it is yielded, so one instance may be yielded again.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(double seconds)
    {
        Seconds = double.IsFinite(seconds) && seconds > 0 ? seconds : 0;
    }

    /// <summary>Scaled seconds to wait; negative or non-finite values count as 0 (the next frame).</summary>
    public double Seconds { get; }
}

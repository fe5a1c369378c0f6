namespace Vostrel.Engine.Tasks;

/// <summary>Like <see cref="WaitForSeconds"/>, but counts unscaled seconds, so it runs on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(double seconds)
    {
        Seconds = double.IsFinite(seconds) && seconds > 0 ? seconds : 0;
    }

    /// <summary>Unscaled seconds to wait.</summary>
    public double Seconds { get; }
}

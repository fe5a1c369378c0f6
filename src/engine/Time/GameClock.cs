namespace Vostrel.Engine.Time;

/// <summary>
/// Frame time for the main loop: the loop calls <see cref="BeginFrame"/> once per frame and rules
/// code reads the frame's delta from here instead of any clock. All values are in seconds.
/// </summary>
public sealed class GameClock
{
    private readonly TimeProvider _time;
    private readonly long _startTimestamp;
    private long _lastTimestamp;
    private double _timeScale = 1;
    private double _maxDeltaSeconds = 1.0 / 3.0;

    public GameClock(TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        _startTimestamp = time.GetTimestamp();
        _lastTimestamp = _startTimestamp;
    }

    /// <summary>The provider the clock reads; the same one gives wall-clock time.</summary>
    public TimeProvider TimeProvider => _time;

    /// <summary>Scaled seconds the current frame covers (0 before the first frame).</summary>
    public double DeltaSeconds { get; private set; }

    /// <summary>Seconds the current frame covers, ignoring <see cref="TimeScale"/> (still capped by <see cref="MaxDeltaSeconds"/>).</summary>
    public double UnscaledDeltaSeconds { get; private set; }

    /// <summary>Scaled seconds summed over all frames so far.</summary>
    public double TimeSeconds { get; private set; }

    /// <summary>Unscaled seconds summed over all frames so far.</summary>
    public double UnscaledTimeSeconds { get; private set; }

    /// <summary>Real seconds since the clock was made, uncapped and unscaled; moves between frames too.</summary>
    public double RealTimeSinceStartup => _time.GetElapsedTime(_startTimestamp).TotalSeconds;

    /// <summary>Frames begun so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier for scaled time: 0 pauses, 1 is normal.</summary>
    public double TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (!double.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be finite.");
            }

            _timeScale = value;
        }
    }

    /// <summary>
    /// Longest frame delta reported, in seconds (1/3 by default), so a stall (a debugger pause, a
    /// slow load) does not make every timer jump at once.
    /// </summary>
    public double MaxDeltaSeconds
    {
        get => _maxDeltaSeconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxDeltaSeconds = value;
        }
    }

    /// <summary>Starts a frame: measures the time since the previous one.</summary>
    public void BeginFrame()
    {
        var now = _time.GetTimestamp();
        var elapsed = _time.GetElapsedTime(_lastTimestamp, now).TotalSeconds;
        _lastTimestamp = now;
        Step(elapsed);
    }

    /// <summary>Starts a frame of a given real length, for hosts that run frames at a fixed rate.</summary>
    public void Step(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0)
        {
            realSeconds = 0;
        }

        UnscaledDeltaSeconds = Math.Min(realSeconds, _maxDeltaSeconds);
        DeltaSeconds = UnscaledDeltaSeconds * _timeScale;
        UnscaledTimeSeconds += UnscaledDeltaSeconds;
        TimeSeconds += DeltaSeconds;
        FrameCount++;
    }
}

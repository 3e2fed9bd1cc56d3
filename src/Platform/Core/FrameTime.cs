namespace Platform.Core;

/// <summary>Supplies the real seconds that passed since the previous frame.</summary>
public interface IFrameClock
{
    double NextDelta();
}

/// <summary>Every frame lasts the same time: the clock of headless runs and tests.</summary>
public sealed class FixedStepClock : IFrameClock
{
    public FixedStepClock(double step = 1.0 / 60.0)
    {
        if (step < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, "A frame cannot last a negative time.");
        }

        Step = step;
    }

    public double Step { get; set; }

    public double NextDelta() => Step;
}

/// <summary>Wall-clock time between frames, for the window.</summary>
public sealed class RealTimeClock : IFrameClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    private double _last;

    public double NextDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double delta = now - _last;
        _last = now;
        return delta;
    }
}

/// <summary>Game time: real frame time multiplied by a global scale (0 stops game time).</summary>
public sealed class FrameTime
{
    // A stall (a dragged window, a breakpoint) must not fast-forward every countdown in one jump.
    public const double MaxFrameDelta = 0.25;

    /// <summary>The slowest <see cref="ClockRate"/>; slower would look like a hang, not slow motion.</summary>
    public const double MinClockRate = 0.1;

    /// <summary>The fastest <see cref="ClockRate"/>: past it a frame's game time outgrows what one step should carry.</summary>
    public const double MaxClockRate = 20;

    private float _timeScale = 1f;
    private double _clockRate = 1;

    /// <summary>
    /// Game seconds per real second before <see cref="TimeScale"/>: 1 but for a developer run that hurries its
    /// timers. Kept apart from the scale, which the game sets itself (a pause is 0); real time stays real.
    /// </summary>
    public double ClockRate
    {
        get => _clockRate;
        set
        {
            if (!(value >= MinClockRate && value <= MaxClockRate))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The clock rate must be from {MinClockRate} to {MaxClockRate}.");
            }

            _clockRate = value;
        }
    }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }

        realDelta = Math.Min(realDelta, MaxFrameDelta);
        UnscaledDeltaTime = (float)realDelta;
        DeltaTime = (float)(realDelta * _clockRate * _timeScale);
        UnscaledTime += realDelta;
        Time += realDelta * _clockRate * _timeScale;
        FrameCount++;
    }
}

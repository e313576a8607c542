namespace Platform.Engine;

/// <summary>
/// The clock of one world. The host gives the real time of each frame; everything else is derived here,
/// so tests control time completely by stepping frames with chosen deltas.
/// </summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (the fixed delta inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, also inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// Scaled frame time averaged over recent frames (each frame moves it a fifth of the way to its own delta; the
    /// first frame starts it there), so one hitch does not read as slow frames.
    /// </summary>
    public float SmoothDeltaTime { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed delta must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Multiplies the flow of scaled time; 0 pauses (no fixed steps, scaled delays wait).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or a positive number.");
            _timeScale = value;
        }
    }

    /// <summary>The longest unscaled frame the clock accepts; longer gaps (a debugger, a stall) are cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since start (the fixed time inside a fixed step).</summary>
    public float Time => (float)(InFixedStep ? FixedTimeAsDouble : TimeAsDouble);

    public double TimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float FixedTime => (float)FixedTimeAsDouble;

    public double FixedTimeAsDouble { get; private set; }

    /// <summary>Real seconds of the current frame, not cut by <see cref="MaximumDeltaTime"/>: for clocks that must count a stall whole.</summary>
    public double RealDeltaTime { get; private set; }

    /// <summary>Real seconds since start, not cut by <see cref="MaximumDeltaTime"/>.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    private double _accumulator;

    internal void BeginFrame(double realDeltaSeconds)
    {
        if (!(realDeltaSeconds >= 0) || double.IsInfinity(realDeltaSeconds)) realDeltaSeconds = 0;
        FrameCount++;
        RealDeltaTime = realDeltaSeconds;
        RealtimeSinceStartup += realDeltaSeconds;
        var unscaled = Math.Min(realDeltaSeconds, MaximumDeltaTime);
        UnscaledDeltaTime = (float)unscaled;
        UnscaledTimeAsDouble += unscaled;
        var scaled = unscaled * _timeScale;
        FrameDeltaTime = (float)scaled;
        SmoothDeltaTime = FrameCount == 1 ? FrameDeltaTime : SmoothDeltaTime + (FrameDeltaTime - SmoothDeltaTime) * 0.2f;
        TimeAsDouble += scaled;
        _accumulator += scaled;
    }

    /// <summary>Takes one fixed step from the accumulator when it holds one; a tiny tolerance absorbs rounding.</summary>
    internal bool TryTakeFixedStep()
    {
        if (_timeScale == 0f) return false;
        var step = (double)_fixedDeltaTime;
        if (_accumulator + step * 1e-6 < step) return false;
        _accumulator -= step;
        if (_accumulator < 0) _accumulator = 0;
        FixedTimeAsDouble += step;
        return true;
    }
}

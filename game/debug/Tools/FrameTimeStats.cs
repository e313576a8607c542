/*
 * Keeps running frame-time figures, in seconds, without storing samples. AddFpsRange hands out a
 * live view of a range, Update feeds one frame into the short-term average and each range that
 * holds it, and Reset starts the figures over. Ranges may overlap, so one frame can count in
 * several.
 */
namespace Brask.Game.Debug.Tools;

/// <summary>One frame-time range of <see cref="FrameTimeStats"/>: its bounds (inclusive, seconds) and running figures.</summary>
public interface IFpsRangeStats
{
    float frameTimeFrom { get; }
    float frameTimeTo { get; }
    int count { get; }
    float percentage { get; }
    float avg { get; }
    float max { get; }
}

public sealed class FrameTimeRangeStats : IFpsRangeStats
{
    public FrameTimeRangeStats(float from, float to)
    {
        frameTimeFrom = from;
        frameTimeTo = to;
    }

    public float frameTimeFrom { get; }
    public float frameTimeTo { get; }
    public int count { get; set; }
    public float percentage { get; set; }
    public float avg { get; set; }
    public float max { get; set; }
}

/// <summary>
/// Running frame-time statistics: the average frame time of the last whole second, and any number of ranges with
/// their count, share, average and maximum. Keeps running sums only, so feeding it allocates nothing.
/// </summary>
public sealed class FrameTimeStats
{
    private readonly List<FrameTimeRangeStats> _ranges = new();
    private int _samplesCount;
    private float _frameTimeLastTimeCalculated;
    private float _instantAvgFrameTime;
    private int _fpsCurrentSampleCount;

    public FrameTimeStats() => Reset();

    public float instantFrameTime { get; set; }

    public IReadOnlyList<IFpsRangeStats> stats => _ranges;

    public IFpsRangeStats AddFpsRange(float from, float to)
    {
        var range = new FrameTimeRangeStats(from, to);
        _ranges.Add(range);
        return range;
    }

    /// <summary>
    /// Zeroes the ranges in place, so views already handed out by AddFpsRange stay valid.
    /// </summary>
    public void Reset()
    {
        _samplesCount = 0;
        _fpsCurrentSampleCount = 0;
        // Negative infinity makes the elapsed time infinite, so the next Update publishes its own
        // frame at once.
        _frameTimeLastTimeCalculated = float.NegativeInfinity;
        foreach (var r in _ranges)
        {
            r.count = 0;
            r.percentage = 0;
            r.avg = 0;
            r.max = 0;
        }
    }

    public void Update(float currentTime, float frameTime)
    {
        _samplesCount++;
        var n = _fpsCurrentSampleCount;
        // With n at 0 the old average has no weight, which is why restarting the count is enough
        // to begin a new window.
        _instantAvgFrameTime = (_instantAvgFrameTime * n + frameTime) / (n + 1);
        _fpsCurrentSampleCount = n + 1;
        if (currentTime - _frameTimeLastTimeCalculated > 1.0f)
        {
            instantFrameTime = _instantAvgFrameTime;
            _frameTimeLastTimeCalculated = currentTime;
            _fpsCurrentSampleCount = 0;
        }
        foreach (var r in _ranges)
        {
            if (r.frameTimeFrom <= frameTime && frameTime <= r.frameTimeTo)
            {
                // Needs the count before its increment: an average of 0.02 over 3 frames plus one
                // of 0.04 gives 0.10 / 4 = 0.025.
                r.avg = (r.avg * r.count + frameTime) / (r.count + 1);
                r.count++;
                if (frameTime > r.max) r.max = frameTime;
            }
            // A fraction from 0 to 1, renewed even for ranges the frame missed because the total
            // grew.
            r.percentage = (float)r.count / _samplesCount;
        }
    }
}

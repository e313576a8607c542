namespace Brask.Rules.Time;

/// <summary>
/// A clock that reads its source at most once per frame, so every reading within a frame gives the same time;
/// <see cref="ResetValidTime"/> makes the next reading look again.
/// </summary>
public abstract class FrameTimeContext : ITimeContext
{
    private readonly ITimeOperations _timeOperations;
    private readonly IFrameCounter _frames;
    private int _thisFrameNumber = -1;
    private DateTime _thisFrameUtcTime;

    protected FrameTimeContext(ITimeOperations timeOperations, IFrameCounter frames, DateTime initialUtcTime = default)
    {
        _timeOperations = timeOperations;
        _frames = frames;
        _thisFrameUtcTime = initialUtcTime;
    }

    public DateTime utcTime
    {
        get
        {
            var frame = _frames.frameCount;
            if (frame != _thisFrameNumber)
            {
                _thisFrameNumber = frame;
                _thisFrameUtcTime = ReadFrameTime(_thisFrameUtcTime);
            }
            return _thisFrameUtcTime;
        }
    }

    public void ResetValidTime() => _thisFrameNumber--;

    /// <summary>The time of a new frame, given the time of the frame before.</summary>
    protected abstract DateTime ReadFrameTime(DateTime lastFrameUtcTime);

    /// <summary>The value with the ticks below one millisecond dropped, as the rules store times.</summary>
    protected DateTime WholeMilliseconds(DateTime value) =>
        _timeOperations.FromMillisecondsOfUnixEpoch(_timeOperations.MillisecondsOfUnixEpoch(value));
}

namespace Brask.Rules.Time;

/// <summary>
/// The server's time at session start advanced by the device clock: constant within a frame and never going
/// back. When the device clock is set back, it holds its value and advances again from the new reading.
/// </summary>
public sealed class ClientSideTimeContext : ITimeContext
{
    private readonly ITimeOperations _timeOperations;
    private readonly IDeviceClock _deviceClock;
    private readonly IFrameCounter _frames;
    private int _thisFrameNumber;
    private DateTime _thisFrameLocalTime;
    private DateTime _thisFrameUtcTime;

    public ClientSideTimeContext(DateTime serverUtcTime, ITimeOperations timeOperations, IDeviceClock deviceClock, IFrameCounter frames)
    {
        _timeOperations = timeOperations;
        _deviceClock = deviceClock;
        _frames = frames;
        _thisFrameNumber = -1;
        _thisFrameLocalTime = deviceClock.UtcNow;
        _thisFrameUtcTime = serverUtcTime;
    }

    public DateTime utcTime
    {
        get
        {
            Synchronise();
            return _thisFrameUtcTime;
        }
    }

    public void ResetValidTime() => _thisFrameNumber--;

    private void Synchronise()
    {
        var frame = _frames.frameCount;
        if (frame == _thisFrameNumber) return;
        _thisFrameNumber = frame;
        var now = _timeOperations.FromMillisecondsOfUnixEpoch(_timeOperations.MillisecondsOfUnixEpoch(_deviceClock.UtcNow));
        var candidate = _thisFrameUtcTime + (now - _thisFrameLocalTime);
        if (candidate.Ticks > _thisFrameUtcTime.Ticks) _thisFrameUtcTime = candidate;
        _thisFrameLocalTime = now;
    }
}

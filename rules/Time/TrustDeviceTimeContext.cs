namespace Brask.Rules.Time;

/// <summary>The device's own clock plus an adjustable offset, constant within a frame; it follows the device clock backwards too.</summary>
public sealed class TrustDeviceTimeContext : ITimeContext
{
    private readonly ITimeOperations _timeOperations;
    private readonly IDeviceClock _deviceClock;
    private readonly IFrameCounter _frames;
    private int _thisFrameNumber;
    private DateTime _thisFrameLocalTime;
    private DateTime _thisFrameUtcTime;
    private TimeSpan _offset;

    public TrustDeviceTimeContext(ITimeOperations timeOperations, IDeviceClock deviceClock, IFrameCounter frames)
    {
        _timeOperations = timeOperations;
        _deviceClock = deviceClock;
        _frames = frames;
        _thisFrameNumber = -1;
        _offset = TimeSpan.Zero;
    }

    public TimeSpan offset
    {
        get => _offset;
        set => _offset = value;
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
        _thisFrameLocalTime = _timeOperations.FromMillisecondsOfUnixEpoch(_timeOperations.MillisecondsOfUnixEpoch(_deviceClock.LocalNow + _offset));
        _thisFrameUtcTime = _deviceClock.ToUniversal(_thisFrameLocalTime);
    }
}

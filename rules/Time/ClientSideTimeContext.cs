namespace Brask.Rules.Time;

/// <summary>
/// The server's time at session start advanced by the device clock: constant within a frame and never going
/// back. When the device clock is set back, it holds its value and advances again from the new reading.
/// </summary>
public sealed class ClientSideTimeContext : FrameTimeContext
{
    private readonly IDeviceClock _deviceClock;
    private DateTime _thisFrameLocalTime;

    public ClientSideTimeContext(DateTime serverUtcTime, ITimeOperations timeOperations, IDeviceClock deviceClock, IFrameCounter frames)
        : base(timeOperations, frames, serverUtcTime)
    {
        _deviceClock = deviceClock;
        _thisFrameLocalTime = deviceClock.UtcNow;
    }

    protected override DateTime ReadFrameTime(DateTime lastFrameUtcTime)
    {
        var now = WholeMilliseconds(_deviceClock.UtcNow);
        var candidate = lastFrameUtcTime + (now - _thisFrameLocalTime);
        _thisFrameLocalTime = now;
        return candidate.Ticks > lastFrameUtcTime.Ticks ? candidate : lastFrameUtcTime;
    }
}

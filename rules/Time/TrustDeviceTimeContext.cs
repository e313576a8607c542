namespace Brask.Rules.Time;

/// <summary>The device's own clock plus an adjustable offset, constant within a frame; it follows the device clock backwards too.</summary>
public sealed class TrustDeviceTimeContext : FrameTimeContext
{
    private readonly IDeviceClock _deviceClock;
    private DateTime _thisFrameLocalTime;

    public TrustDeviceTimeContext(ITimeOperations timeOperations, IDeviceClock deviceClock, IFrameCounter frames)
        : base(timeOperations, frames)
    {
        _deviceClock = deviceClock;
    }

    public TimeSpan offset { get; set; } = TimeSpan.Zero;

    protected override DateTime ReadFrameTime(DateTime lastFrameUtcTime)
    {
        _thisFrameLocalTime = WholeMilliseconds(_deviceClock.LocalNow + offset);
        return _deviceClock.ToUniversal(_thisFrameLocalTime);
    }
}

using Brask.Rules.Time;

namespace Brask.Rules.Tests.Support;

/// <summary>A device clock set by hand, in a fixed time zone.</summary>
public sealed class FakeDeviceClock : IDeviceClock
{
    public DateTime utc;
    public TimeSpan zoneOffset;

    public FakeDeviceClock(DateTime utc, TimeSpan zoneOffset = default)
    {
        this.utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        this.zoneOffset = zoneOffset;
    }

    public DateTime UtcNow => utc;

    public DateTime LocalNow => DateTime.SpecifyKind(utc + zoneOffset, DateTimeKind.Local);

    public DateTime ToUniversal(DateTime local) => DateTime.SpecifyKind(local - zoneOffset, DateTimeKind.Utc);
}

/// <summary>A frame counter stepped by hand.</summary>
public sealed class ManualFrames : IFrameCounter
{
    public int frame;

    public int frameCount => frame;
}

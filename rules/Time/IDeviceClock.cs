namespace Brask.Rules.Time;

/// <summary>The device's own clock and time zone, behind an interface so that tests can set it.</summary>
public interface IDeviceClock
{
    DateTime UtcNow { get; }

    DateTime LocalNow { get; }

    /// <summary>A local (or unspecified) time converted to UTC with the device's time zone.</summary>
    DateTime ToUniversal(DateTime local);
}

/// <summary>The machine's clock and time zone.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    public static readonly SystemDeviceClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;

    public DateTime ToUniversal(DateTime local) =>
        local.Kind == DateTimeKind.Utc ? local : DateTime.SpecifyKind(local, DateTimeKind.Local).ToUniversalTime();
}

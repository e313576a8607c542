namespace Platform.Engine.Devices;

/// <summary>The battery and storage as the device reports them.</summary>
public interface IDeviceStatus
{
    /// <summary>The charge as a fraction, -1 when the device has no battery reading.</summary>
    float BatteryLevel { get; }

    /// <summary>The platform's name of the battery state: Unknown, Charging, Discharging, NotCharging or Full.</summary>
    string BatteryStatus { get; }

    long FreeStorage { get; }
    long TotalStorage { get; }
}

/// <summary>The device's status source: the host plugs in the platform's, tests put their own and restore it.</summary>
public static class DeviceStatus
{
    public static IDeviceStatus Current { get; set; } = new Unknown();

    private sealed class Unknown : IDeviceStatus
    {
        public float BatteryLevel => -1f;
        public string BatteryStatus => "Unknown";
        public long FreeStorage => 0;
        public long TotalStorage => 0;
    }
}

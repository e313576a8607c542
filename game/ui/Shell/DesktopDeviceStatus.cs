using Platform.Engine.Devices;

namespace Brask.Game.Ui.Shell;

/// <summary>The desktop's answers for the support text: no battery reading, the device bridge's storage sizes.</summary>
public sealed class DesktopDeviceStatus : IDeviceStatus
{
    public float BatteryLevel => -1f;

    public string BatteryStatus => "Unknown";

    public long FreeStorage => Storage(Ostra.Platform.Information.GetFileSystemFreeSize);

    public long TotalStorage => Storage(Ostra.Platform.Information.GetFileSystemSize);

    // The support widget opens all the same when the drive cannot be read; its text then says 0.
    private static long Storage(Func<long> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}

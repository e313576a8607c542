using Platform.Engine.Storage;

namespace Brask.Game.Ui.Shell;

/// <summary>The desktop's answers for the support text: no battery reading, storage of the data folder's drive.</summary>
public sealed class DesktopDeviceStatus : IDeviceStatus
{
    public float BatteryLevel => -1f;

    public string BatteryStatus => "Unknown";

    public long FreeStorage => Drive()?.AvailableFreeSpace ?? 0;

    public long TotalStorage => Drive()?.TotalSize ?? 0;

    private static DriveInfo? Drive()
    {
        try
        {
            return new DriveInfo(Path.GetPathRoot(Path.GetFullPath(DataFolder.Current)) ?? "/");
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

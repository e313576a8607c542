namespace Platform.Engine.Devices;

/// <summary>What the device says about itself.</summary>
public static class SystemInfo
{
    private static string? s_deviceModel;

    /// <summary>The device's model name: the machine's product name where the system tells it, else "PC".</summary>
    public static string DeviceModel
    {
        get => s_deviceModel ??= ReadModel();
        set => s_deviceModel = value;
    }

    private static string ReadModel()
    {
        try
        {
            const string dmi = "/sys/devices/virtual/dmi/id/product_name";
            if (OperatingSystem.IsLinux() && File.Exists(dmi))
            {
                var name = File.ReadAllText(dmi).Trim();
                if (name.Length > 0) return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return "PC";
    }
}

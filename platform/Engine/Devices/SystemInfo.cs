namespace Platform.Engine.Devices;

/// <summary>What the device says about itself.</summary>
public static class SystemInfo
{
    private static string? s_deviceModel;
    private static int? s_memory;

    /// <summary>The device's model name: the machine's product name where the system tells it, else "PC".</summary>
    public static string DeviceModel
    {
        get => s_deviceModel ??= ReadModel();
        set => s_deviceModel = value;
    }

    /// <summary>The graphics driver's vendor; empty until a backend with a graphics device tells it.</summary>
    public static string GraphicsDeviceVendor { get; set; } = "";

    /// <summary>The graphics device's name (the renderer string); empty until a backend tells it.</summary>
    public static string GraphicsDeviceName { get; set; } = "";

    /// <summary>The kind of graphics interface the device draws through ("OpenGLCore", "OpenGLES3"); empty until a backend tells it.</summary>
    public static string GraphicsDeviceType { get; set; } = "";

    /// <summary>The graphics interface's version text as the driver gives it; empty until a backend tells it.</summary>
    public static string GraphicsDeviceVersion { get; set; } = "";

    /// <summary>Whether frames are drawn on a render thread of their own; the frame loop draws on the main thread.</summary>
    public static bool GraphicsMultiThreaded { get; set; }

    /// <summary>The largest texture side the graphics device takes.</summary>
    public static int MaxTextureSize { get; set; } = 16384;

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>The machine's memory in megabytes.</summary>
    public static int SystemMemorySize
    {
        get => s_memory ??= (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => s_memory = value;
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

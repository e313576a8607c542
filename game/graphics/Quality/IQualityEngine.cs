using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Quality;

/// <summary>What the quality settings read of the device and set on the engine.</summary>
public interface IQualityEngine
{
    string DeviceModel { get; }
    string GraphicsDeviceVendor { get; }
    string GraphicsDeviceName { get; }
    int ProcessorCount { get; }
    int SystemMemorySize { get; }

    /// <summary>The system-on-chip entries, detected once per process.</summary>
    IReadOnlyList<string> SystemOnChipEntries { get; }

    /// <summary>The screen's native size: a resolution request never changes it.</summary>
    int NativeWidth { get; }
    int NativeHeight { get; }

    /// <summary>The size the picture is drawn at now: the last resolution request, else the native size.</summary>
    (int Width, int Height) CurrentResolution { get; }

    void SetShaderLOD(int lod);
    void SetQualityLevel(int level, bool applyExpensiveChanges);
    void SetResolution(int width, int height, bool fullScreen);
}

/// <summary>The running engine: the system information, the quality levels and the current world's screen.</summary>
public sealed class EngineQuality : IQualityEngine
{
    public static readonly EngineQuality Instance = new();

    public string DeviceModel => SystemInfo.DeviceModel;
    public string GraphicsDeviceVendor => SystemInfo.GraphicsDeviceVendor;
    public string GraphicsDeviceName => SystemInfo.GraphicsDeviceName;
    public int ProcessorCount => SystemInfo.ProcessorCount;
    public int SystemMemorySize => SystemInfo.SystemMemorySize;
    public IReadOnlyList<string> SystemOnChipEntries => AndroidTierEvaluator.systemOnChipArray;
    public int NativeWidth => World.Current.Screen.Width;
    public int NativeHeight => World.Current.Screen.Height;
    public (int Width, int Height) CurrentResolution => World.Current.Screen.RequestedResolution ?? (NativeWidth, NativeHeight);

    public void SetShaderLOD(int lod) => QualityLevels.GlobalMaximumShaderLOD = lod;
    public void SetQualityLevel(int level, bool applyExpensiveChanges) => QualityLevels.SetQualityLevel(level, applyExpensiveChanges);
    public void SetResolution(int width, int height, bool fullScreen) => World.Current.Screen.SetResolution(width, height, fullScreen);
}

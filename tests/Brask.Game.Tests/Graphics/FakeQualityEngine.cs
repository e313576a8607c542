using Brask.Game.Graphics.Quality;

namespace Brask.Game.Tests.Graphics;

/// <summary>
/// A phone as the quality settings see it: its facts, and a screen whose reported size follows every resolution
/// request (as a phone's does), while its native size stays.
/// </summary>
internal sealed class FakeQualityEngine : IQualityEngine
{
    public string DeviceModel { get; set; } = "Phone";
    public string GraphicsDeviceVendor { get; set; } = "";
    public string GraphicsDeviceName { get; set; } = "";
    public int ProcessorCount { get; set; } = 8;
    public int SystemMemorySize { get; set; } = 4000;
    public IReadOnlyList<string> SystemOnChipEntries { get; set; } = [];
    public int NativeWidth { get; set; } = 2340;
    public int NativeHeight { get; set; } = 1080;
    public int CurrentWidth { get; private set; }
    public int CurrentHeight { get; private set; }
    public (int Width, int Height) CurrentResolution => (CurrentWidth, CurrentHeight);
    public List<(int Width, int Height)> Requests { get; } = new();
    public List<int> ShaderLODs { get; } = new();
    public List<int> QualityLevels { get; } = new();

    public FakeQualityEngine()
    {
        CurrentWidth = NativeWidth;
        CurrentHeight = NativeHeight;
    }

    public void SetShaderLOD(int lod) => ShaderLODs.Add(lod);
    public void SetQualityLevel(int level, bool applyExpensiveChanges) => QualityLevels.Add(level);

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Requests.Add((width, height));
        CurrentWidth = width;
        CurrentHeight = height;
    }
}

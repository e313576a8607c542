using System.Text.Json.Serialization;

namespace Brask.Game.Graphics.Quality;

/// <summary>What every quality settings object shares: the scene level of detail of the preset applied last.</summary>
public class QualitySettingsBase
{
    /// <summary>Read by scene content; 500 until a preset is applied.</summary>
    public static int globalSceneLOD = 500;
}

/// <summary>A named quality preset.</summary>
public class QualityPresetBase
{
    [JsonInclude, JsonPropertyOrder(1)] internal string _presetName = "DefaultPreset";

    public string presetName => _presetName;
}

/// <summary>A preset with the engine's switches: shader and scene level of detail, engine quality level.</summary>
public class QualityPresetBaseExtended : QualityPresetBase
{
    [JsonInclude, JsonPropertyOrder(2)] internal int _shaderLOD = 100;
    [JsonInclude, JsonPropertyOrder(3)] internal int _sceneLOD;
    [ValueNameSelector(typeof(EngineQualitySet))]
    [JsonInclude, JsonPropertyOrder(4)] internal int _engineQuality;

    public int shaderLOD => _shaderLOD;
    public int sceneLOD => _sceneLOD;
    public int engineQuality => _engineQuality;
}

/// <summary>The presets a class of devices may use, as indices into the configuration's presets, in menu order.</summary>
public class Superset
{
    public string name = "Default";
    public int[] presetIds = [0];
}

/// <summary>A device's superset and its default preset (an index into the superset's preset ids).</summary>
public class DeviceQuality
{
    public int supersetId;
    public int defaultPresetId;
}

/// <summary>A per-model exception to the device-id list.</summary>
public class UniqueDeviceQuality
{
    public string deviceModel = "";
    public string comment = "";
    public DeviceQuality? quality;
}

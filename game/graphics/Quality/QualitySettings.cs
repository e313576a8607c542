using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Platform.Engine;

namespace Brask.Game.Graphics.Quality;

/// <summary>
/// Chooses the device's quality preset from a configuration and applies it: the device's superset and default
/// preset by model or by the hardware map's device id, a switch to another preset of the superset, and the
/// engine's switches of the current preset.
/// </summary>
public class QualitySettings<T> : QualitySettingsBase where T : QualityPresetBase, new()
{
    private Data _data = new();
    private HardwareMap _hardwareMap = new();
    private T? _activePreset;
    private Superset? _activeSuperset;
    private int _deviceSupersetIndex = -1;
    private int _activePresetIndexGlobal = -1;
    private int _activePresetIndexLocal = -1;
    private DeviceId _thisDeviceId = DeviceId.Invalid;

    protected QualitySettings(IQualityEngine engine) => this.engine = engine;

    /// <summary>The engine the presets are applied to and the device facts are read from.</summary>
    protected IQualityEngine engine { get; }

    public DeviceId deviceId => _thisDeviceId;
    public int activePresetId => _activePresetIndexLocal;
    public int deviceSupersetIndex => _deviceSupersetIndex;
    public int activePresetIndexGlobal => _activePresetIndexGlobal;
    public Superset? activeSuperset => _activeSuperset;
    public Data data => _data;
    public HardwareMap hardwareMap => _hardwareMap;

    public T? currentPreset
    {
        get => _activePreset;
        set
        {
            _activePreset = value;
            ApplyPreset();
        }
    }

    public void Init(Configuration configuration)
    {
        _data = configuration.data;
        _hardwareMap = configuration.map;
        _deviceSupersetIndex = -1;
        _thisDeviceId = DeviceId.Invalid;
        ResetDevicePreset();
    }

    public int GetPresetsCount() => _activeSuperset?.presetIds?.Length ?? 0;

    public T? GetPreset(int localIndex)
    {
        if (_activeSuperset is null) return null;
        return _data.GetPreset(_activeSuperset.presetIds[LoopPresetIndex(localIndex)]);
    }

    public void OverridePreset(int localIndex)
    {
        if (_activeSuperset is null) return;
        _activePresetIndexLocal = LoopPresetIndex(localIndex);
        _activePresetIndexGlobal = _activeSuperset.presetIds[_activePresetIndexLocal];
        currentPreset = _data.GetPreset(_activePresetIndexGlobal);
    }

    protected void ResetDevicePreset()
    {
        _thisDeviceId = DeviceInfo.GetDeviceId(_hardwareMap, engine);
        var quality = _data.GetDeviceQuality(engine.DeviceModel, _thisDeviceId);
        var superset = quality is null || _data.GetSupersetCount() == 0 ? null : _data.GetSuperset(quality.supersetId);
        var count = superset?.presetIds?.Length ?? 0;
        // A device the configuration does not cover, a default outside its superset or an empty superset would leave
        // no preset applied (or fail on the index): such a device takes superset 0, preset 0.
        if (quality is null || superset is null || count == 0 || quality.defaultPresetId < 0 || quality.defaultPresetId >= count)
        {
            EngineLog.Warning($"Quality: device {_thisDeviceId} ({engine.DeviceModel}) has no usable device quality; superset 0, preset 0 is used.");
            _deviceSupersetIndex = 0;
            var first = _data.GetSupersetCount() > 0 ? _data.GetSuperset(0) : null;
            var hasPresets = (first?.presetIds?.Length ?? 0) > 0;
            // A superset without preset ids is no superset to choose from: with none active, the preset stays.
            _activeSuperset = hasPresets ? first : null;
            _activePresetIndexLocal = hasPresets ? 0 : -1;
            _activePresetIndexGlobal = hasPresets ? first!.presetIds[0] : 0;
            currentPreset = _data.GetPresetsCount() > 0 ? _data.GetPreset(_activePresetIndexGlobal) : new T();
            return;
        }
        _deviceSupersetIndex = quality.supersetId;
        _activeSuperset = superset;
        _activePresetIndexLocal = quality.defaultPresetId;
        _activePresetIndexGlobal = superset.presetIds![_activePresetIndexLocal];
        currentPreset = _data.GetPreset(_activePresetIndexGlobal);
    }

    public virtual void ApplyPreset()
    {
        if (_activePreset is not QualityPresetBaseExtended preset) return;
        globalSceneLOD = preset.sceneLOD;
        engine.SetShaderLOD(preset.shaderLOD);
        engine.SetQualityLevel(preset.engineQuality, applyExpensiveChanges: true);
    }

    private int LoopPresetIndex(int index) => Wrap(index, GetPresetsCount());

    /// <summary>The index wrapped into 0..count-1: -1 is the last entry, count the first.</summary>
    internal static int Wrap(int index, int count)
    {
        var r = index % count;
        return r < 0 ? r + count : r;
    }

    /// <summary>The presets, the supersets and the device lists of a configuration.</summary>
    public class Data
    {
        public T[] presets = [new T()];
        public Superset[] supersets = [new Superset()];
        public List<DeviceQuality> knownDevicesQualities = new();
        public List<UniqueDeviceQuality> uniqueDevicesQualities = new();

        public virtual T GetPreset(int index) => presets[Wrap(index, presets.Length)];
        public virtual Superset GetSuperset(int index) => supersets[LoopSupersetIndex(index)];
        public virtual int GetPresetsCount() => presets.Length;
        public virtual int GetSupersetCount() => supersets.Length;

        private int LoopSupersetIndex(int index) => Wrap(index, supersets.Length);

        /// <summary>The first model entry matching in any letter case decides; else the known list by the id's value.</summary>
        public DeviceQuality? GetDeviceQuality(string model, DeviceId id)
        {
            foreach (var unique in uniqueDevicesQualities)
            {
                if (!string.Equals(unique.deviceModel, model, StringComparison.InvariantCultureIgnoreCase)) continue;
                if (unique.quality is not null) return unique.quality;
                break;
            }
            var at = (int)id;
            return at >= 0 && at < knownDevicesQualities.Count ? knownDevicesQualities[at] : null;
        }
    }

    /// <summary>One configuration document: the data and the hardware map.</summary>
    public class Configuration
    {
        public Data data = new();
        public HardwareMap map = new();

        private static readonly JsonSerializerOptions Reading = FieldsOnly(indented: false);
        private static readonly JsonSerializerOptions Writing = FieldsOnly(indented: true);

        // The document names fields only: the read-only properties beside them (presetName, listsCount, ...) would
        // otherwise be written as keys of their own that no reader expects.
        private static JsonSerializerOptions FieldsOnly(bool indented) => new()
        {
            IncludeFields = true,
            WriteIndented = indented,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver
            {
                Modifiers =
                {
                    info =>
                    {
                        if (info.Kind != JsonTypeInfoKind.Object) return;
                        for (var i = info.Properties.Count - 1; i >= 0; i--)
                            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
                    },
                },
            },
        };

        public static Configuration CreateFromString(string text) => Deserialize(text);

        public static Configuration LoadFromFile(string path) => Deserialize(Encoding.UTF8.GetString(File.ReadAllBytes(path)));

        public static void SaveToFile(string path, Configuration configuration)
        {
            // Replaced whole, by the save files' protocol: flushed to disk before it replaces the old one.
            Brask.Reference.Files.SaveFile.WriteAllText(path, Serialize(configuration, indented: true));
        }

        internal static string Serialize(Configuration configuration, bool indented) =>
            JsonSerializer.Serialize(configuration, indented ? Writing : Reading);

        private static Configuration Deserialize(string text) =>
            JsonSerializer.Deserialize<Configuration>(text, Reading)
            ?? throw new JsonException();
    }

    /// <summary>The configuration as an engine asset: the data and a map asset.</summary>
    public class Asset
    {
        public Data settingsData = new();
        public HardwareMapAsset? mapAsset;

        public Configuration configuration => new() { data = settingsData, map = mapAsset?.map ?? new HardwareMap() };
    }
}

using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Game.Graphics.Quality;

/// <summary>The level of the post effects a preset allows.</summary>
public enum PostProcessQuality
{
    None = 0,
    Simple = 1,
    Good = 2,
}

/// <summary>The game's preset: a screen-resolution divider, a display-name id and a post-effect level.</summary>
public class HuxorQualityPreset : QualityPresetBaseExtended
{
    [JsonInclude, JsonPropertyOrder(5)] internal int _screenResolutionDivider = 1;
    [JsonInclude, JsonPropertyOrder(6)] internal string _qualitySettingsLid = "";
    [JsonInclude, JsonPropertyOrder(7)] internal PostProcessQuality _postFX = PostProcessQuality.Simple;

    public int ScreenResolutionDivider => _screenResolutionDivider;
    public string QualitySettingsLid => _qualitySettingsLid;
    public PostProcessQuality PostFX => _postFX;
}

public class HuxorQualityData : QualitySettings<HuxorQualityPreset>.Data
{
}

public class HuxorQualityDataAsset : QualitySettings<HuxorQualityPreset>.Asset
{
}

/// <summary>
/// The game's quality settings: the core presets plus the screen-resolution divider, and the preset named by the
/// player preference "qualitySettings" (written by the debug launcher) over the device's default.
/// </summary>
public class HuxorQualitySettings : QualitySettings<HuxorQualityPreset>
{
    /// <summary>The player preference naming the preset to use.</summary>
    public const string PreferenceKey = "qualitySettings";

    /// <summary>The text resource of the configuration.</summary>
    public const string ResourcePath = "Config/qualitySettings";

    private readonly PreferencesStore? _preferences;

    public HuxorQualitySettings() : this(EngineQuality.Instance)
    {
    }

    /// <param name="preferences">Where "qualitySettings" is read; the process's preferences when none.</param>
    public HuxorQualitySettings(IQualityEngine engine, PreferencesStore? preferences = null) : base(engine) => _preferences = preferences;

    public override void ApplyPreset()
    {
        base.ApplyPreset();
        var divider = currentPreset?.ScreenResolutionDivider ?? 1;
        if (divider <= 1)
        {
            // An undivided preset chosen after a divided one in the same process gets the full picture back; left
            // alone, the screen would keep the earlier preset's size under the new preset's name.
            if (engine.CurrentResolution != (engine.NativeWidth, engine.NativeHeight))
                engine.SetResolution(engine.NativeWidth, engine.NativeHeight, fullScreen: false);
            return;
        }
        // Always from the native size: each of the start-up's applications asks for the same picture, never a
        // division of one already divided.
        var (width, height) = DividedResolution(engine.NativeWidth, engine.NativeHeight, divider);
        engine.SetResolution(width, height, fullScreen: false);
    }

    public static (int Width, int Height) DividedResolution(int width, int height, int divider) => (width / divider, height / divider);

    public void SetDevicePresetFromPlayerPrefs()
    {
        ResetDevicePreset();
        var store = _preferences ?? PlayerPreferences.Store;
        var name = store.GetString(PreferenceKey, currentPreset?.presetName ?? "");
        OverridePreset(GetPresetIndexById(name, activePresetId));
        EngineLog.Info($"Quality: preset {currentPreset?.presetName} applied (device {deviceId}, superset {activeSuperset?.name}, divider {currentPreset?.ScreenResolutionDivider}).");
    }

    /// <summary>The names of the presets the device may use, in menu order.</summary>
    public IReadOnlyList<string> PresetNames() => Enumerable.Range(0, GetPresetsCount()).Select(i => GetPreset(i)!.presetName).ToList();

    private int GetPresetIndexById(string name, int defaultIndex)
    {
        for (var i = 0; i < GetPresetsCount(); i++)
            if (string.Equals(GetPreset(i)!.presetName, name, StringComparison.Ordinal)) return i;
        return defaultIndex;
    }

    /// <summary>Reads the shipped configuration, "Config/qualitySettings".</summary>
    public static Configuration LoadConfiguration() => Configuration.CreateFromString(ReadResource());

    /// <summary>The configuration's text: the world's resource when one is registered, else the one built into the game.</summary>
    public static string ReadResource()
    {
        if (World.HasCurrent && World.Current.Resources.Contains(ResourcePath) && World.Current.Resources.Load<TextAsset>(ResourcePath) is { } asset)
            return asset.Text;
        using var stream = typeof(HuxorQualitySettings).Assembly.GetManifestResourceStream("Brask.Content.Config.qualitySettings.json")
            ?? throw new InvalidOperationException($"The quality configuration \"{ResourcePath}\" is not built into the game.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The settings of the shipped configuration, built as the root does: device preset, then the saved one.</summary>
    public static HuxorQualitySettings Create(Configuration configuration)
    {
        var settings = new HuxorQualitySettings();
        settings.Init(configuration);
        settings.SetDevicePresetFromPlayerPrefs();
        return settings;
    }
}

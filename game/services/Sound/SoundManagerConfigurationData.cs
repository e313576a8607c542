/*
 * Holds the sound settings and answers the sound manager's queries about them.
 * SoundManagerConfiguration wraps one data object, loaded or handed in, and looks into its lists
 * on each call, so later edits to the data are seen. Some queries also write to it: missing shared
 * pools and missing ducking settings are replaced by defaults on first use.
 */
using Platform.Engine;

namespace Brask.Game.Services.Sound;

/// <summary>The configuration data asset: effect ids to effect configuration assets, tags, shared pools, ducking.</summary>
public sealed class SoundManagerConfigurationData : EngineObject
{
    public List<IDtoAssetPath> Map = new();
    public string LastSoundEffectConfigurationCreatedInFolder = "Assets";
    public TagSet Tags = new(new[] { "sound", "music" });
    public List<PoolSettings> SharedPoolSettings = new();
    public GlobalDuckingSettings? globalDuckingSettings;

    public SoundManagerConfigurationData() : base("Config")
    {
    }
}

/// <summary>The read-only view of the configuration data that the sound manager uses.</summary>
public interface ISoundManagerConfiguration
{
    string? GetConfigurationAssetPath(string id);
    string[] GetSharedPoolsList();
    int GetSharedPoolSize(string sharedPoolID);
    GlobalDuckingSettings GetGlobalDuckingSettings();
    IEnumerable<string> GetAvailableTags();
    IEnumerable<string> GetAvailableEffects();
}

public sealed class SoundManagerConfiguration : ISoundManagerConfiguration
{
    public const string DATA_ASSET_PATH = "Assets/Resources/Conf/SoundManager/Config.asset";

    private readonly SoundManagerConfigurationData _data;

    public SoundManagerConfiguration(string assetPath, IResourceLoader loader)
    {
        // A data asset that does not load fails the sound manager's construction, before any instance is set.
        _data = loader.Load<SoundManagerConfigurationData>(assetPath)!;
    }

    public SoundManagerConfiguration(SoundManagerConfigurationData data) => _data = data;

    /// <summary>
    /// Ids are compared exactly and the first match wins; null tells the caller that the effect is
    /// unknown.
    /// </summary>
    public string? GetConfigurationAssetPath(string id)
    {
        foreach (var e in _data.Map)
            if (e.ID == id) return e.AssetPath;
        return null;
    }

    public string[] GetSharedPoolsList()
    {
        EnsureDefaultPool();
        return _data.SharedPoolSettings.Select(p => p.ID).ToArray();
    }

    public int GetSharedPoolSize(string sharedPoolID)
    {
        EnsureDefaultPool();
        foreach (var p in _data.SharedPoolSettings)
            if (p.ID == sharedPoolID) return p.Size;
        // An unknown pool gives size 0, not an exception.
        return 0;
    }

    /// <summary>
    /// Guarantees at least one shared pool by storing a default entry in the data itself, so the
    /// list and size queries agree on its id and size, whichever runs first.
    /// </summary>
    private void EnsureDefaultPool()
    {
        if (_data.SharedPoolSettings.Count == 0) _data.SharedPoolSettings.Add(new PoolSettings());
    }

    /// <summary>
    /// The created object is kept, so later calls return the same settings.
    /// </summary>
    public GlobalDuckingSettings GetGlobalDuckingSettings() => _data.globalDuckingSettings ??= new GlobalDuckingSettings();

    public IEnumerable<string> GetAvailableTags() => _data.Tags;

    public IEnumerable<string> GetAvailableEffects() => _data.Map.Select(e => e.ID);

    public bool Contains(string id) => _data.Map.Any(e => e.ID == id);
}

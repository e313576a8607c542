/*
 * Ties effects, audio sources and pools together for the running game. GetEffect loads and caches
 * configurations; sources report play, pause and stop back to the manager, which keeps the active
 * and paused sets current. Volume and ducking changes only raise a dirty flag, and the next pump
 * update applies them to the active sources. A scene object made for the purpose starts the
 * release of unused resources and marked pools when it is destroyed. Shutdown has to be called to
 * leave the pump's events.
 */
using Platform.Engine;
using Platform.Engine.Audio;

namespace Brask.Game.Services.Sound;

/// <summary>
/// The sound service: effects by id (configurations cached after their first load), one volume per configured tag,
/// shared and unique pools, pause and resume by tags, ducking, and release of what nobody references at scene changes.
/// </summary>
public sealed class SoundManagerImplementation : ISoundManager, ISoundManagerInternal
{
    private AudioListener? _listener;
    private readonly ISoundManagerConfiguration _config;
    private readonly Dictionary<string, SampleEffectConfiguration> _providers = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by tag volume and ducking changes and cleared by Update, so several changes between two
    /// updates cost one pass over the sources.
    /// </summary>
    private bool _isDirty;
    private readonly IResourceLoader _resourceLoader;
    private readonly DuckingVolumeEffectImplementation _ducking;
    private readonly Action _update;
    private readonly Action _levelLoaded;
    public readonly Dictionary<string, float> Volumes = new(StringComparer.Ordinal);
    /// <summary>
    /// Tags paused and not yet resumed; resuming by tag restarts a source only when none of its
    /// tags is left here.
    /// </summary>
    private readonly HashSet<string> _pausedTags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioSourcePool> _sharedPools = new(StringComparer.Ordinal);
    private readonly List<AudioSourcePool> _uniquePools = new();
    /// <summary>
    /// Kept apart from pausedSources by OnSourcePlay and OnSourcePause, which take a source out of
    /// one set as they put it in the other.
    /// </summary>
    private readonly HashSet<AudioSourceWrapper> _activeSources = new();
    public readonly HashSet<AudioSourceWrapper> pausedSources = new();
    private SceneObject? _poolDisposer;
    private readonly List<AudioSourceWrapper> _snapshot = new();

    public SoundManagerImplementation(ISoundManagerConfiguration configuration, IResourceLoader resourceLoader)
    {
        _update = Update;
        _levelLoaded = OnLevelLoaded;
        _config = configuration;
        // This table also defines which tags exist: GetVolume and SetVolume throw for a tag that
        // is not in it.
        foreach (var tag in configuration.GetAvailableTags())
        {
            Volumes.Add(tag, 1f);
        }
        _ducking = new DuckingVolumeEffectImplementation(configuration.GetGlobalDuckingSettings());
        _ducking.OnVolumeEffectRatioChanged += SetDirty;
        _resourceLoader = resourceLoader;
        // The pools receive this manager while it is still being constructed, so volumes, ducking
        // and the loader are set up before them. A pool with the id "ui" is stored under "ui" but
        // gets the name "_ui".
        foreach (var id in configuration.GetSharedPoolsList())
            _sharedPools[id] = new AudioSourcePool(configuration.GetSharedPoolSize(id), "_" + id, this, true);
        UpdatePump.Instance.updateEvent.AddHandler(_update);
        UpdatePump.Instance.levelLoadedEvent.AddHandler(_levelLoaded);
        CreateDisposer();
    }

    public IResourceLoader resourceLoader => _resourceLoader;

    public IDuckingVolumeEffect Ducking => _ducking;

    public bool isDirty => _isDirty;

    /// <summary>
    /// Prunes on each read and hands out the live set, not a copy, so starting or pausing a source
    /// while enumerating it changes the collection.
    /// </summary>
    public IReadOnlyCollection<AudioSourceWrapper> activeSources
    {
        get
        {
            PruneActive();
            return _activeSources;
        }
    }

    public IReadOnlyList<AudioSourcePool> uniquePools => _uniquePools;

    /// <summary>Every source of every pool (tools and tests look sounds up through it).</summary>
    public IEnumerable<AudioSourceWrapper> AllSources =>
        _sharedPools.Values.Concat(_uniquePools).SelectMany(p => p).Cast<AudioSourceWrapper>();

    /// <summary>The sources of the pools named after an effect configuration.</summary>
    public IEnumerable<AudioSourceWrapper> SourcesOf(string poolName) =>
        _sharedPools.Values.Concat(_uniquePools).Where(p => p.Name == poolName).SelectMany(p => p).Cast<AudioSourceWrapper>();

    public bool HasDisposer => EngineObject.IsAlive(_poolDisposer);

    private void SetDirty() => _isDirty = true;

    private void Update()
    {
        if (!_isDirty) return;
        PruneActive();
        foreach (var s in _activeSources) s.UpdateSourceVolume();
        _isDirty = false;
    }

    /// <summary>
    /// Drops sources whose playback ended without a stop report, by asking each one whether it
    /// still plays.
    /// </summary>
    private void PruneActive() => _activeSources.RemoveWhere(s => !s.isPlaying);

    public void ReconfigureAudioSource(AudioSourceWrapper source) => source.UpdateSourceVolume();

    internal float GetDuckingRatio(DuckingType type) => type == DuckingType.Enabled ? _ducking.volumeEffectRatio : 1f;

    internal void OnSourcePlay(AudioSourceWrapper source)
    {
        pausedSources.Remove(source);
        _activeSources.Add(source);
    }

    internal void OnSourcePause(AudioSourceWrapper source)
    {
        _activeSources.Remove(source);
        pausedSources.Add(source);
    }

    internal void OnSourceStop(AudioSourceWrapper source)
    {
        _activeSources.Remove(source);
        pausedSources.Remove(source);
    }



    public ISoundEffect? GetEffect(string id)
    {
        if (_providers.TryGetValue(id, out var cached))
        {
            // A cached configuration may have been destroyed; then the entry is dropped and the
            // asset is loaded anew.
            if (EngineObject.IsAlive(cached)) return cached.GetEffect(this);
            _providers.Remove(id);
        }
        var path = _config.GetConfigurationAssetPath(id);
        var configuration = path is null ? null : _resourceLoader.Load<SampleEffectConfiguration>(path);
        // Unknown ids and failed loads both give null and are not cached, so the next request
        // tries again.
        if (configuration is null) return null;
        _providers[id] = configuration;
        return configuration.GetEffect(this);
    }

    public ISoundEffectInstance? GetEffectInstance(string id)
    {
        var effect = GetEffect(id);
        if (effect is null) return null;
        // The effect only serves to spawn: it is disposed right after, and the caller gets just
        // the instance.
        var instance = effect.SpawnInstance();
        effect.Dispose();
        return instance;
    }

    public void SetupListener(string cfg, AudioListener listener)
    {
        _listener = listener;
        listener.Enabled = true;
    }

    public float GetVolume(string tag)
    {
        if (!Volumes.TryGetValue(tag, out var v)) throw MissingTag(tag);
        return v;
    }

    private static KeyNotFoundException MissingTag(string tag) => new($"SoundManager config does not contain \"{tag}\" tag.");

    public void SetVolume(float value)
    {
        // The keys are copied because the called overload writes to Volumes during the loop.
        foreach (var tag in Volumes.Keys.ToList()) SetVolume(value, tag);
    }

    public void SetVolume(float value, string tag)
    {
        if (!Volumes.TryGetValue(tag, out var old)) throw MissingTag(tag);
        // Clamping comes before the comparison: at volume 1, a request for 1.5 becomes 1, equals
        // the old value and does not mark the manager dirty.
        var v = Math.Clamp(value, 0f, 1f);
        if (v == old) return;
        Volumes[tag] = v;
        _isDirty = true;
    }

    public void SetVolume(float value, IEnumerable<string> tags)
    {
        foreach (var tag in tags) SetVolume(value, tag);
    }

    public void PauseSoundSystem(float fadeOutTime)
    {
        // Works on a copy, since a pausing source can leave _activeSources through OnSourcePause
        // during the loop.
        foreach (var s in Snapshot(_activeSources)) s.Pause(fadeOutTime);
        foreach (var tag in _config.GetAvailableTags()) _pausedTags.Add(tag);
    }

    public void PauseSoundSystem(string tag, float fadeOutTime)
    {
        foreach (var s in Snapshot(_activeSources))
            if (s.tags is { } t && t.Contains(tag)) s.Pause(fadeOutTime);
        _pausedTags.Add(tag);
    }

    public void PauseSoundSystem(IEnumerable<string> tags, float fadeOutTime)
    {
        foreach (var tag in tags) PauseSoundSystem(tag, fadeOutTime);
    }

    public void ResumeSoundSystem(float fadeInTime)
    {
        // Forgets the paused tags, then plays every source in pausedSources, whatever its tags.
        _pausedTags.Clear();
        foreach (var s in Snapshot(pausedSources)) s.Play(fadeInTime, 0);
    }

    public void ResumeSoundSystem(string tag, float fadeInTime)
    {
        _pausedTags.Remove(tag);
        foreach (var s in Snapshot(pausedSources))
        {
            if (s.tags is not { } t || !t.Contains(tag)) continue;
            // With "sound" and "music" both paused, a source tagged with both stays paused when
            // "sound" resumes, because "music" is still in the set; resuming "music" then plays
            // it.
            if (t.Any(_pausedTags.Contains)) continue;
            s.Play(fadeInTime, 0);
        }
    }

    public void ResumeSoundSystem(IEnumerable<string> tags, float fadeInTime)
    {
        foreach (var tag in tags) ResumeSoundSystem(tag, fadeInTime);
    }

    private List<AudioSourceWrapper> Snapshot(HashSet<AudioSourceWrapper> set)
    {
        if (ReferenceEquals(set, _activeSources)) PruneActive();
        return set.ToList();
    }

    public IEnumerable<string> GetAvalibleEffects() => _config.GetAvailableEffects();

    public IAudioSourcePool GetSharedAudioSourcePool(string id) =>
        _sharedPools.TryGetValue(id, out var pool) ? pool : throw new KeyNotFoundException($"Shared Pool {id} does not exist");

    public IAudioSourcePoolConfigurable GetUniqueAudioSourcePool(int size, bool allowInterruption, string displayedName)
    {
        var pool = new AudioSourcePool(size, displayedName, this, allowInterruption);
        _uniquePools.Add(pool);
        return pool;
    }

    public IAudioSourceList GetAudioSourceList(int size, IAudioSourceOwner owner, string displayedName)
    {
        var pool = new AudioSourcePool(size, displayedName, this, true);
        // Resets every source to the given owner before the pool is handed out. The pool is
        // tracked with the unique ones and so is destroyed by the same passes.
        foreach (var s in pool) ((AudioSourceWrapper)s).Reset(owner);
        _uniquePools.Add(pool);
        return pool;
    }

    public void UnloadUnusedAssets()
    {
        // Configurations go first, so a pool that gets marked meanwhile is destroyed in the same
        // pass. Destroyed configurations are skipped and stay cached until GetEffect meets them.
        foreach (var c in _providers.Values.ToList())
            if (EngineObject.IsAlive(c)) c.FreeUnusedResources();
        DestroyMarkedPools();
    }

    public void OnAllConfigurationInstancesDisposed(ISoundEffectConfiguration config)
    {
        // While the disposer lives, the release waits for its destruction; without one it happens
        // here at once.
        if (HasDisposer) return;
        config.FreeUnusedResources();
        DestroyMarkedPools();
    }

    private void DestroyMarkedPools()
    {
        // Runs backwards because RemoveAt shifts later entries down: removing index 1 of 3 moves
        // index 2, already checked, into its place.
        for (var i = _uniquePools.Count - 1; i >= 0; i--)
        {
            if (!_uniquePools[i].toDispose) continue;
            _uniquePools[i].Destroy();
            _uniquePools.RemoveAt(i);
        }
    }

    private void OnLevelLoaded() => CreateDisposer();

    private void CreateDisposer()
    {
        // A disposer that survived the load is kept, so the manager has one at a time.
        if (HasDisposer) return;
        // Not kept across loads: it belongs to the scenes loaded now, and its destruction is the release pass.
        _poolDisposer = new SceneObject("ZZZ_AudioPoolDisposer");
        _poolDisposer.AddComponent<AudioPoolDisposer>().SetSoundManager(this);
    }

    public void Shutdown()
    {
        UpdatePump.Instance.updateEvent.RemoveHandler(_update);
        UpdatePump.Instance.levelLoadedEvent.RemoveHandler(_levelLoaded);
        // Destroyed while the pools still exist, because its OnDestroy runs the release pass on
        // them.
        EngineObject.DestroyImmediate(_poolDisposer);
        _poolDisposer = null;
        _activeSources.Clear();
        pausedSources.Clear();
        foreach (var p in _sharedPools.Values) p.Destroy();
        _sharedPools.Clear();
        foreach (var p in _uniquePools) p.Destroy();
        _uniquePools.Clear();
        UpdatePump.Destroy();
    }
}

/// <summary>Lives with the scenes loaded when it was made; their unload releases what no effect references.</summary>
public sealed class AudioPoolDisposer : Behaviour
{
    private SoundManagerImplementation? _soundManager;

    public void SetSoundManager(SoundManagerImplementation soundManager) => _soundManager = soundManager;

    /// <summary>
    /// The field is null until SetSoundManager is called; an object destroyed before that releases
    /// nothing.
    /// </summary>
    protected override void OnDestroy() => _soundManager?.UnloadUnusedAssets();
}

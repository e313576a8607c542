/*
 * Turns the settings of one sound effect into configured audio sources and decides when a play is
 * allowed. GetEffect must come first: it stores the sound manager, loads the clips and builds the
 * provider. Effects and instances then call GetSource for a source, start it themselves and report
 * back through OnPlay. They also count themselves in and out with AddReference and
 * ReleaseReference, and FreeUnusedResources gives up the provider and clips once that count is
 * zero.
 */
using Platform.Engine;
using Platform.Engine.Audio;

namespace Brask.Game.Services.Sound;

/// <summary>
/// One effect configuration asset: clips, pool choice, volume, pitch, 3D settings, loop, timing, filters and
/// ducking. It owns the loaded clips, the source provider, the play gate and the count of live effects and instances.
/// </summary>
public sealed class SampleEffectConfiguration : EngineObject, ISoundEffectConfiguration
{
    public AudioClipProvider clip = new();
    public AudioMixerGroup? output;
    [TagSubset]
    public TagSet tags = new();
    public PoolTypePicker concurrencySettings = new();
    [RandomFloatValue(0f, 1f)]
    public RandomFloatValue volume = new(1f);
    [RandomFloatValue(-3f, 3f)]
    public RandomFloatValue pitch = new(1f);
    public float stereoPan;
    public Sound3DSettings sound3DSettings = new();
    public bool ignoreFilters;
    public bool bypassListenerEffects;
    public bool bypassReverbZones;
    [BoolToEnum("Loop", "Once", "Looping")]
    public bool loop;
    [HideIfAnyProperty(false, nameof(loop))]
    public LoopType loopType = LoopType.OnlyFirstClip;
    public int priority = 128;
    public float playProbability = 1f;
    public TimingSettings timingSettings = new();
    public SoundFilterConfigurationContainer filters = new();
    public DuckingSettings duckingSettings = new();

    private ISoundManagerInternal? _soundManager;
    private IAudioSourceProvider? _sourceProvider;
    // The first play never waits for the interval.
    private float _lastPlayedTime = float.MinValue;
    private int _effectRefCounter;
    /// <summary>
    /// Disposed instances wait here until FreeUnusedResources calls Release on them, which cancels
    /// their scheduled work.
    /// </summary>
    private readonly List<SampleEffectInstance> _disposedEffectList = new();

    public SampleEffectConfiguration(string name = "SampleEffectConfiguration") : base(name)
    {
    }

    public int referenceCount => _effectRefCounter;

    public bool hasProvider => _sourceProvider is not null;

    public int disposedInstanceCount => _disposedEffectList.Count;

    public ISoundEffect GetEffect(ISoundManagerInternal soundManager)
    {
        _soundManager = soundManager;
        // Clips load before the provider is built, because a unique pool's provider configures its
        // sources with them in its constructor.
        LoadClips();
        _sourceProvider ??= CreateProvider(soundManager);
        // Each call makes a new effect that holds its own reference, while the provider above is
        // shared by all of them.
        return timingSettings.delayBeforePlay != 0 ? new SampleEffectTimed(this) : new SampleEffect(this);
    }

    private void LoadClips()
    {
        if (clip.IsLoaded || _soundManager is null) return;
        clip.Load(_soundManager.resourceLoader);
        foreach (var missing in clip.MissingClips)
            EngineLog.Warning($"Sound clip '{missing}' of the effect '{Name}' did not load; that clip plays nothing.");
    }

    private IAudioSourceProvider CreateProvider(ISoundManagerInternal soundManager)
    {
        // A unique pool is created for this effect and configured once; a shared pool is looked up
        // by id and its sources are configured on each request.
        if (concurrencySettings.useUniquePool)
            return new PooledSourceProvider(soundManager.GetUniqueAudioSourcePool(concurrencySettings.uniquePoolSize, concurrencySettings.isInterruptable, Name), this);
        return new SharedSourceProvider(soundManager.GetSharedAudioSourcePool(concurrencySettings.sharedPoolID), ConfigureSource);
    }

    internal float Now => UpdatePump.Instance.realGameTime;

    /// <summary>The play gate, then a source from the provider.</summary>
    internal IAudioSourceWrapper? GetSource(IAudioSourceOwner owner)
    {
        // The interval counts from the last reported start, not from the last request: with
        // minInterval 0.5 and a start at 10.0, a request at 10.3 gets null and one at 10.5 goes
        // on.
        if (Now - _lastPlayedTime < timingSettings.minInterval) return null;
        // A probability of 1 or more skips the roll; at 0.25 a roll of 0.2 passes and 0.3 is
        // refused.
        if (playProbability < 1f && !ProbabilityTest()) return null;
        // The provider is gone after FreeUnusedResources, so the next play reloads the clips and
        // builds it again. Without a manager, meaning before any GetEffect, there is nothing to
        // build from.
        if (_sourceProvider is null)
        {
            if (_soundManager is null) return null;
            LoadClips();
            _sourceProvider = CreateProvider(_soundManager);
        }
        return _sourceProvider.GetSource(owner);
    }

    public bool ProbabilityTest() => SoundRandom.Value <= playProbability;

    /// <summary>
    /// Called when a source is started, so a refused request or a delayed start that is dropped
    /// does not use up the interval.
    /// </summary>
    internal void OnPlay() => _lastPlayedTime = Now;

    internal void AddReference() => _effectRefCounter++;

    internal void ReleaseReference(SampleEffectInstance? instance)
    {
        // Effects pass null, as they have no scheduled work to cancel; instances pass themselves
        // and are queued.
        if (instance is not null) _disposedEffectList.Add(instance);
        _effectRefCounter--;
        // Reaching zero frees nothing here; the manager is told, and the count can rise again
        // before FreeUnusedResources runs.
        if (_effectRefCounter == 0) _soundManager?.OnAllConfigurationInstancesDisposed(this);
    }

    public IEnumerable<IAudioClipWrapper> GetUsedClipWrappers() => clip.GetClipWrappers();

    public void FreeUnusedResources()
    {
        // Queued instances are released even while other references are live, and any start or
        // ducking they still have scheduled is cancelled.
        foreach (var instance in _disposedEffectList) instance.Release();
        // Released instances are done with; keeping them would grow the list for the whole process.
        _disposedEffectList.Clear();
        // Live effects and instances still draw on the provider and clips, so both are kept until
        // the count is zero.
        if (_effectRefCounter != 0) return;
        _sourceProvider?.Dispose();
        _sourceProvider = null;
        clip.Release();
    }

    /// <summary>Everything a source needs to play this effect, in the order the engine expects.</summary>
    internal void ConfigureSource(IAudioSourceWrapper source)
    {
        source.clipProvider = clip;
        source.tags = tags;
        source.loop = loop;
        // The configured loop type applies only to random clips; otherwise a looping source uses
        // OnlyFirstClip, whatever the asset says.
        if (loop) source.loopType = clip.isRandom ? loopType : LoopType.OnlyFirstClip;
        source.outputAudioMixerGroup = output;
        source.volume = volume.GetValue();
        source.pitch = pitch.GetValue();
        source.panStereo = stereoPan;
        source.bypassEffects = ignoreFilters;
        source.bypassListenerEffects = bypassListenerEffects;
        source.bypassReverbZones = bypassReverbZones;
        sound3DSettings.ApplyToAudioSource(source);
        // This adds to the filters already on the source, so a source configured more than once
        // needs ClearFilters first, as SharedSourceProvider does.
        foreach (var f in filters.CreateFilters()) source.AttachFilter(f);
    }

    public sealed class PooledSourceProvider : IAudioSourceProvider
    {
        private readonly IAudioSourcePoolConfigurable _sourcePool;
        private readonly SampleEffectConfiguration _configuration;

        public PooledSourceProvider(IAudioSourcePoolConfigurable pool, SampleEffectConfiguration configuration)
        {
            _sourcePool = pool;
            _configuration = configuration;
            // Sources of a unique pool serve only this effect: configured once, re-rolled per play.
            foreach (var s in pool) configuration.ConfigureSource(s);
        }

        public IAudioSourceWrapper? GetSource(IAudioSourceOwner owner)
        {
            var s = _sourcePool.GetNextAudioSource(owner);
            if (s is null) return null;
            if (_configuration.clip.isRandom) s.clipProvider = _configuration.clip;
            // Pitch and volume are rolled again for each play, while position and tags are reset
            // because the previous user may have changed them on the source.
            s.pitch = _configuration.pitch.GetValue();
            s.volume = _configuration.volume.GetValue();
            s.position = System.Numerics.Vector3.Zero;
            s.tags = _configuration.tags;
            return s;
        }

        /// <summary>
        /// The unique pool was made for this provider, so it goes with it.
        /// </summary>
        public void Dispose() => _sourcePool.Dispose();
    }

    public sealed class SharedSourceProvider : IAudioSourceProvider
    {
        public delegate void ConfigureSourceDelegate(IAudioSourceWrapper source);

        private readonly IAudioSourcePool _sourcePool;
        private readonly Action<IAudioSourceWrapper> _configure;

        public SharedSourceProvider(IAudioSourcePool pool, Action<IAudioSourceWrapper> configure)
        {
            _sourcePool = pool;
            _configure = configure;
        }

        public IAudioSourceWrapper? GetSource(IAudioSourceOwner owner)
        {
            var s = _sourcePool.GetNextAudioSource(owner);
            if (s is null) return null;
            // The source may last have served another effect, so its old filters are removed and
            // the full configuration is applied again.
            s.ClearFilters();
            _configure(s);
            return s;
        }

        /// <summary>
        /// The pool is shared with other effects, so it is left alone here.
        /// </summary>
        public void Dispose()
        {
        }
    }
}

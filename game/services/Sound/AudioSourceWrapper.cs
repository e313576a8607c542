/*
 * Plays clips through one engine AudioSource for whichever owner currently holds it, adding fades,
 * ducking, a tail clip, random looping and filters. Reset gives the source to an owner, and
 * clipProvider must be set before Play. Play, Stop and Pause start fades that advance on the
 * shared UpdatePump; a fade that reaches its target runs the callback that really stops or pauses
 * the source. The engine volume is a product worked out in UpdateSourceVolume, so a change in one
 * of its factors is heard only after that call.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Audio;

namespace Brask.Game.Services.Sound;

public sealed class AudioSourceWrapper : IAudioSourceWrapper
{
    public enum State
    {
        Stopped = 0,
        Playing = 1,
        Paused = 2,
    }

    private SceneObject? _object;
    private AudioSource? _source;
    private float _volume = 1f;
    private SoundManagerImplementation? _soundManager;
    /// <summary>
    /// These delegates are made once and reused, so subscribing to the pump or starting a fade
    /// creates no new one.
    /// </summary>
    private readonly Action _onFadeUpdate;
    private readonly Action _onLoopRandomClip;
    private readonly Action _stopImplementation;
    private readonly Action _pauseImplementation;
    private bool _loop;
    private LoopType _loopType;
    /// <summary>
    /// Keeps the pool from handing out a source held for ducking while it plays nothing; a fresh
    /// Play or a Stop clears it.
    /// </summary>
    private bool _reservedForDucking;
    private State _state;
    private readonly List<ISoundFilter> _filters = new();
    private Action? _onFade;
    private float _fadeStartTime, _fadeTime, _fadeStart, _fadeTarget;
    /// <summary>
    /// Factor in the engine volume; it is 0 until a first fade raises it.
    /// </summary>
    private float _fade;

    public AudioSourceWrapper(SoundManagerImplementation soundManager, Transform parent)
    {
        _soundManager = soundManager;
        _onFadeUpdate = OnFadeUpdate;
        _onLoopRandomClip = OnLoopRandomClip;
        _stopImplementation = StopImplementation;
        _pauseImplementation = PauseImplementation;
        _object = new SceneObject("AudioSource");
        _object.Transform.SetParent(parent, false);
        _source = _object.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
    }

    public IAudioSourceOwner? owner { get; private set; }
    public TagSet? tags { get; set; }
    public IAudioClipProvider? clipProvider { get; set; }
    public bool isPlayingTail { get; private set; }
    public State state => _state;
    public float fade => _fade;

    /// <summary>The engine source, for tests and tools.</summary>
    public AudioSource? source => EngineObject.IsAlive(_source) ? _source : null;

    /// <summary>
    /// Checked on each use because the engine can destroy the object under the wrapper. The
    /// forwarding properties below then read as a neutral default (pitch 1, the others 0, false or
    /// null) and drop writes.
    /// </summary>
    private AudioSource? Src => EngineObject.IsAlive(_source) ? _source : null;

    public AudioMixerGroup? outputAudioMixerGroup { get => Src?.OutputAudioMixerGroup; set { if (Src is { } s) s.OutputAudioMixerGroup = value; } }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            UpdateSourceVolume();
        }
    }

    public float pitch { get => Src?.Pitch ?? 1f; set { if (Src is { } s) s.Pitch = value; } }
    public float time => Src?.Time ?? 0f;
    public float timeSamples => Src?.TimeSamples ?? 0;
    public AudioClip? clip => Src?.Clip;
    public bool isPlaying => Src?.IsPlaying ?? false;
    public bool loop { get => _loop; set => _loop = value; }
    public LoopType loopType { get => _loopType; set => _loopType = value; }
    public bool ignoreListenerVolume { get => Src?.IgnoreListenerVolume ?? false; set { if (Src is { } s) s.IgnoreListenerVolume = value; } }
    public bool playOnAwake { get => Src?.PlayOnAwake ?? false; set { if (Src is { } s) s.PlayOnAwake = value; } }
    public bool ignoreListenerPause { get => Src?.IgnoreListenerPause ?? false; set { if (Src is { } s) s.IgnoreListenerPause = value; } }
    public AudioVelocityUpdateMode velocityUpdateMode { get => Src?.VelocityUpdateMode ?? default; set { if (Src is { } s) s.VelocityUpdateMode = value; } }
    public float spatialBlend { get => Src?.SpatialBlend ?? 0f; set { if (Src is { } s) s.SpatialBlend = value; } }
    public float reverbZoneMix { get => Src?.ReverbZoneMix ?? 0f; set { if (Src is { } s) s.ReverbZoneMix = value; } }
    public bool bypassEffects { get => Src?.BypassEffects ?? false; set { if (Src is { } s) s.BypassEffects = value; } }
    public bool bypassListenerEffects { get => Src?.BypassListenerEffects ?? false; set { if (Src is { } s) s.BypassListenerEffects = value; } }
    public bool bypassReverbZones { get => Src?.BypassReverbZones ?? false; set { if (Src is { } s) s.BypassReverbZones = value; } }
    public float dopplerLevel { get => Src?.DopplerLevel ?? 0f; set { if (Src is { } s) s.DopplerLevel = value; } }
    public float spread { get => Src?.Spread ?? 0f; set { if (Src is { } s) s.Spread = value; } }
    public int priority { get => Src?.Priority ?? 0; set { if (Src is { } s) s.Priority = value; } }
    public bool mute { get => Src?.Mute ?? false; set { if (Src is { } s) s.Mute = value; } }
    public float minDistance { get => Src?.MinDistance ?? 0f; set { if (Src is { } s) s.MinDistance = value; } }
    public float maxDistance { get => Src?.MaxDistance ?? 0f; set { if (Src is { } s) s.MaxDistance = value; } }
    public float panStereo { get => Src?.PanStereo ?? 0f; set { if (Src is { } s) s.PanStereo = value; } }
    public AudioRolloffMode rolloffMode { get => Src?.RolloffMode ?? default; set { if (Src is { } s) s.RolloffMode = value; } }

    public Vector3 position
    {
        get => EngineObject.IsAlive(_object) ? _object!.Transform.Position : Vector3.Zero;
        set { if (EngineObject.IsAlive(_object)) _object!.Transform.Position = value; }
    }

    /// <summary>Playing a clip, reserved for ducking, or paused.</summary>
    public bool IsInUse => (Src is { } s && s.Clip is not null && s.IsPlaying) || _reservedForDucking || _state == State.Paused;

    public void SetCustomCurve(AudioSourceCurveType type, AnimationCurve curve) => Src?.SetCustomCurve(type, curve);

    public void GetOutputData(float[] samples, int channel) => Src?.GetOutputData(samples, channel);

    public void GetSpectrumData(float[] samples, int channel, FFTWindow window) => Src?.GetSpectrumData(samples, channel, window);

    public void UpdateSourceVolume()
    {
        // Without an owner there is no ducking type to ask for, so the engine volume stays as it
        // is until Reset has named one.
        if (owner is null || Src is not { } s || _soundManager is null) return;
        // With volume 0.5, ducking ratio 0.8, fade 1 and one tag at 0.5, the source gets 0.2.
        var v = _volume * _soundManager.GetDuckingRatio(owner.duckingType) * _fade;
        if (tags is not null)
            foreach (var tag in tags) v *= _soundManager.GetVolume(tag);
        s.Volume = v;
    }

    /// <summary>Hands the source to a new owner: whatever it played stops.</summary>
    internal void Reset(IAudioSourceOwner newOwner)
    {
        // Drops a pending fade with its callback; otherwise the old owner's stop or pause could
        // hit the new owner's sound.
        ResetFade();
        RemoveLoopHandler();
        _state = State.Stopped;
        Src?.Stop();
        // A source taken from a paused owner leaves the paused set: a resume before its new owner plays it (a delayed
        // instance) would otherwise start a sound nobody asked for.
        _soundManager?.OnSourceStop(this);
        owner = newOwner;
    }

    /// <summary>
    /// Needs a live engine source and a clipProvider. clipIndex counts only when the provider has
    /// multiple clips.
    /// </summary>
    public void Play(float fadeInTime, int clipIndex)
    {
        isPlayingTail = false;
        var s = Src!;
        var provider = clipProvider!;
        s.Clip = provider.hasMultipleClips ? provider.GetClip(clipIndex) : provider.GetClip();
        UpdateSourceVolume();
        _soundManager?.OnSourcePlay(this);
        // True only while a pause is still fading out: Pause sets the state at once, but the
        // engine source plays on until the fade ends. The fade level is then kept, and StartFade
        // below replaces the pending pause callback: caught at 0.4, the sound climbs from 0.4 back
        // to 1.
        var resuming = s.IsPlaying && _state == State.Paused;
        // A pause whose fade-out is still running goes on without a restart.
        if (!resuming)
        {
            if (_loop)
            {
                if (_loopType == LoopType.RandomClip)
                {
                    // The engine's own loop would repeat one clip; the handler asks the provider
                    // for a clip each time one ends.
                    s.Loop = false;
                    UpdatePump.Instance.updateEvent.AddHandler(_onLoopRandomClip);
                }
                else
                {
                    s.Loop = true;
                }
            }
            else
            {
                // A shared source may come from an owner that looped; a one-shot must not inherit that.
                s.Loop = false;
            }
            foreach (var f in _filters) f.OnSourcePlay();
            // Back to 0, so that the fade below rises from silence; a fadeInTime of 0 jumps
            // straight to 1.
            ResetFade();
            _reservedForDucking = false;
            s.Play();
        }
        _state = State.Playing;
        StartFade(null, fadeInTime, 1f);
    }

    public void Stop(float fadeOutTime)
    {
        if (Src is not { } s) return;
        _reservedForDucking = false;
        if (_state == State.Paused)
        {
            // A paused sound ends at once: neither the tail nor fadeOutTime applies.
            StopImplementation();
            return;
        }
        AudioClip? tail = null;
        if (s.IsPlaying)
        {
            tail = clipProvider?.GetTailClip();
            // A second Stop during the tail does not restart it; with fadeOutTime 0 it cuts the
            // tail off at once.
            if (tail is not null && !ReferenceEquals(s.Clip, tail))
            {
                s.Clip = tail;
                s.Loop = false;
                s.Play();
                // The fade also serves as a timer: its callback stops the source after the tail's
                // length.
                StartFade(_stopImplementation, tail.Length, _volume);
                isPlayingTail = true;
            }
            else
            {
                tail = null;
            }
        }
        if (fadeOutTime != 0)
        {
            // Replaces the tail's timer when both apply: a 2 s tail with fadeOutTime 0.5 ends
            // after 0.5 s. isPlayingTail is also true during this fade when there is no tail clip.
            StartFade(_stopImplementation, fadeOutTime, 0f);
            isPlayingTail = true;
        }
        else if (tail is null)
        {
            StopImplementation();
        }
    }

    private void StopImplementation()
    {
        // State and loop handler are cleared before the source check, so that happens even when
        // the engine source is gone.
        isPlayingTail = false;
        _state = State.Stopped;
        RemoveLoopHandler();
        if (Src is not { } s) return;
        _soundManager?.OnSourceStop(this);
        foreach (var f in _filters) f.OnSourceStop();
        s.Stop();
    }

    public void Pause(float fadeOutTime)
    {
        if (_state == State.Stopped) return;
        _soundManager?.OnSourcePause(this);
        StartFade(_pauseImplementation, fadeOutTime, 0f);
        // A zero fade completes the pause inside StartFade, before the state says paused; the source is paused then.
        _state = State.Paused;
        RemoveLoopHandler();
    }

    private void PauseImplementation()
    {
        if (Src is not { } s) return;
        foreach (var f in _filters) f.OnSourcePause();
        s.Pause();
    }

    public void InvokeDucking()
    {
        _reservedForDucking = true;
        _soundManager?.Ducking.AddSender(this);
    }

    public List<ISoundFilter> GetAttachedFilters() => new(_filters);

    public void AttachFilter(ISoundFilter filter)
    {
        if (!EngineObject.IsAlive(_object)) return;
        try
        {
            // Attached before it is listed, so a filter that throws gets no later play, stop or
            // dispose calls.
            filter.Attach(_object!);
            _filters.Add(filter);
        }
        catch (Exception)
        {
            // A filter that cannot attach is skipped; the sound plays unfiltered.
        }
    }

    public void ClearFilters()
    {
        foreach (var f in _filters) f.Dispose();
        _filters.Clear();
    }

    private void StartFade(Action? onFade, float duration, float target)
    {
        _fadeStartTime = UpdatePump.Instance.realGameTime;
        _fadeTime = duration;
        _onFade = onFade;
        // Starts from the current level, so a timed fade that interrupts another makes no jump.
        _fadeStart = _fade;
        _fadeTarget = target;
        if (duration <= 0) CompleteFade();
        else UpdatePump.Instance.updateEvent.AddHandler(_onFadeUpdate);
    }

    private void OnFadeUpdate()
    {
        var progress = (UpdatePump.Instance.realGameTime - _fadeStartTime) / _fadeTime;
        // From 1 to 0 over 2 s, 0.5 s in: progress is 0.25 and the level 0.75. The cap at 1 keeps
        // a late update from overshooting the target.
        _fade = _fadeStart + Math.Min(progress, 1f) * (_fadeTarget - _fadeStart);
        if (progress >= 1f) CompleteFade();
        else UpdateSourceVolume();
    }

    private void CompleteFade()
    {
        _fade = _fadeTarget;
        UpdatePump.Instance.updateEvent.RemoveHandler(_onFadeUpdate);
        var cb = _onFade;
        // Cleared before the call, so a fade begun inside the callback would keep its own
        // callback.
        _onFade = null;
        cb?.Invoke();
        UpdateSourceVolume();
    }

    private void ResetFade()
    {
        _fade = 0f;
        _onFade = null;
        UpdatePump.Instance.updateEvent.RemoveHandler(_onFadeUpdate);
    }

    private void RemoveLoopHandler() => UpdatePump.Instance.updateEvent.RemoveHandler(_onLoopRandomClip);

    private void OnLoopRandomClip()
    {
        // Waits until the current clip has run out while the state is still Playing.
        if (_state != State.Playing || Src is not { } s || s.IsPlaying) return;
        s.Clip = clipProvider?.GetClip();
        s.Play();
    }

    public void Destroy()
    {
        if (Src is { } s)
        {
            // Stopped first so that Stop finds nothing playing and skips the tail; it then goes
            // straight to StopImplementation, which tells the sound manager and the filters. That
            // is why those references are dropped only afterwards.
            s.Stop();
            Stop(0f);
        }
        ResetFade();
        RemoveLoopHandler();
        ClearFilters();
        EngineObject.DestroyImmediate(_object);
        _soundManager = null;
        _object = null;
        _source = null;
        owner = null;
        tags = null;
    }
}

/*
 * Connects the engine's audio sources to a sound device. Open tries the device and, on success,
 * sets itself as the output of the world's AudioSystem, whose notices about a source (started,
 * paused, looped and so on) then turn into device calls. Voice stands between the two: it loads a
 * clip once, gives each source its own alias of that sound, and replaces the alias when the
 * source's clip changes. Dispose undoes this in order, with aliases released before the sounds
 * they share samples with and the device closed last.
 */
using Platform.Engine;
using Platform.Engine.Audio;
using R = Raylib_cs;

namespace Platform.Raylib;

/// <summary>The sound device as the audio output sees it; the real one is Raylib's, tests use their own.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Opens the device; false when there is none.</summary>
    bool TryOpen();
    /// <summary>
    /// Sounds and aliases travel as opaque handles: only the device that made one knows its type,
    /// so a handle must go back to that same device.
    /// </summary>
    object Load(AudioClip clip);
    object Alias(object sound);
    void Unload(object sound, bool alias);
    void Play(object sound);
    void Stop(object sound);
    void Pause(object sound);
    void Resume(object sound);
    bool IsPlaying(object sound);
    void Set(object sound, float volume, float pitch, float pan);
}

/// <summary>
/// Plays the engine's sources through a sound device. Without one the game stays silent, saying so once as the
/// engine-log warning "audio unavailable", while every source keeps its state and timing on the engine's clock.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    public const string UnavailableWarning = "audio unavailable";

    /// <summary>
    /// Shared by the whole process: the exchange in Open lets just the first failure log, even when
    /// several worlds open audio.
    /// </summary>
    private static int s_warned;
    private readonly IAudioDevice _device;
    private readonly AudioSystem _system;
    private readonly Dictionary<AudioClip, object> _sounds = new();
    /// <summary>
    /// The clip is kept beside the alias so that Voice can tell when a source has been given
    /// another clip.
    /// </summary>
    private readonly Dictionary<AudioSource, (AudioClip clip, object alias)> _voices = new();

    private RaylibAudio(AudioSystem system, IAudioDevice device)
    {
        _system = system;
        _device = device;
    }

    /// <summary>Plugs an output into the world's audio when the device opens; none (silence) otherwise.</summary>
    public static RaylibAudio? Open(World world, IAudioDevice? device = null)
    {
        device ??= new RaylibAudioDevice();
        bool opened;
        // A device that throws while opening counts as no device, so the game goes on in silence.
        try { opened = device.TryOpen(); }
        catch (Exception) { opened = false; }
        if (!opened)
        {
            device.Dispose();
            if (Interlocked.Exchange(ref s_warned, 1) == 0) EngineLog.Warning(UnavailableWarning);
            return null;
        }
        var system = AudioSystem.Of(world);
        var audio = new RaylibAudio(system, device);
        system.Output = audio;
        return audio;
    }

    /// <summary>Lets a test see the warning again.</summary>
    internal static void ResetWarning() => s_warned = 0;

    public int VoiceCount => _voices.Count;

    /// <summary>
    /// Finds or makes the source's alias. Null means the source has no clip or the clip has no
    /// samples, and callers then do nothing. An alias of an earlier clip is stopped and unloaded
    /// first, while that clip's loaded sound stays cached for other sources.
    /// </summary>
    private object? Voice(AudioSource source)
    {
        if (source.Clip is not { Data: not null } clip) return null;
        if (_voices.TryGetValue(source, out var v))
        {
            if (ReferenceEquals(v.clip, clip)) return v.alias;
            _device.Stop(v.alias);
            _device.Unload(v.alias, alias: true);
            _voices.Remove(source);
        }
        if (!_sounds.TryGetValue(clip, out var sound)) _sounds[clip] = sound = _device.Load(clip);
        var alias = _device.Alias(sound);
        _voices[source] = (clip, alias);
        return alias;
    }

    /// <summary>
    /// Pitch loses its sign and is held at 0.01 or more, so 0 becomes 0.01 and -1 becomes 1. Pan
    /// maps -1..1 onto 1..0: -1 gives 1, 0 gives 0.5 and 1 gives 0.
    /// </summary>
    private void Apply(AudioSource source, object voice) =>
        _device.Set(voice, source.EffectiveVolume, Math.Max(0.01f, Math.Abs(source.Pitch)), Math.Clamp(0.5f - source.PanStereo * 0.5f, 0f, 1f));

    public void Started(AudioSource source)
    {
        if (Voice(source) is not { } v) return;
        Apply(source, v);
        _device.Play(v);
    }

    public void Stopped(AudioSource source)
    {
        // Looks the alias up directly instead of through Voice, so stopping a source that was not
        // heard loads nothing.
        if (_voices.TryGetValue(source, out var v)) _device.Stop(v.alias);
    }

    public void Paused(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v)) _device.Pause(v.alias);
    }

    public void Resumed(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v)) _device.Resume(v.alias);
    }

    public void Looped(AudioSource source)
    {
        // Starts the sound over when the engine's clock wraps; volume, pitch and pan stay as last
        // applied.
        if (Voice(source) is { } v) _device.Play(v);
    }

    public void Update(AudioSource source)
    {
        if (Voice(source) is not { } v) return;
        Apply(source, v);
        if (source.IsDestroyed) Stopped(source);
    }

    public void Dispose()
    {
        // Another output may have been plugged in since; that one is left in place.
        if (ReferenceEquals(_system.Output, this)) _system.Output = null;
        foreach (var (_, alias) in _voices.Values) _device.Unload(alias, alias: true);
        foreach (var s in _sounds.Values) _device.Unload(s, alias: false);
        _voices.Clear();
        _sounds.Clear();
        _device.Dispose();
    }
}

/// <summary>Raylib's audio device: one loaded sound per clip, one alias per playing source.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private bool _open;

    public bool TryOpen()
    {
        R.Raylib.InitAudioDevice();
        _open = R.Raylib.IsAudioDeviceReady();
        return _open;
    }

    public unsafe object Load(AudioClip clip)
    {
        var data = clip.Data!;
        // The samples are pinned just for the call, which is enough because Raylib copies them
        // into its own buffer. A sample size of 32 bits tells it they are floats.
        fixed (float* p = data)
        {
            var wave = new R.Wave
            {
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            return R.Raylib.LoadSoundFromWave(wave);
        }
    }

    public object Alias(object sound) => R.Raylib.LoadSoundAlias((R.Sound)sound);

    public void Unload(object sound, bool alias)
    {
        if (alias) R.Raylib.UnloadSoundAlias((R.Sound)sound);
        else R.Raylib.UnloadSound((R.Sound)sound);
    }

    public void Play(object sound) => R.Raylib.PlaySound((R.Sound)sound);
    public void Stop(object sound) => R.Raylib.StopSound((R.Sound)sound);
    public void Pause(object sound) => R.Raylib.PauseSound((R.Sound)sound);
    public void Resume(object sound) => R.Raylib.ResumeSound((R.Sound)sound);
    public bool IsPlaying(object sound) => R.Raylib.IsSoundPlaying((R.Sound)sound);

    public void Set(object sound, float volume, float pitch, float pan)
    {
        var s = (R.Sound)sound;
        R.Raylib.SetSoundVolume(s, volume);
        R.Raylib.SetSoundPitch(s, pitch);
        R.Raylib.SetSoundPan(s, pan);
    }

    public void Dispose()
    {
        // Closes just what TryOpen opened, so disposing after a failed open, or twice, does
        // nothing.
        if (!_open) return;
        _open = false;
        R.Raylib.CloseAudioDevice();
    }
}

/*
 * Keeps the playback state of one clip and works out how loudly it is heard. Play registers the
 * source with its world's AudioSystem, whose per-frame tick then calls Advance to move the
 * position and to loop or end the clip. State is changed here first and reported to the system's
 * Output afterwards, so a backend reads the new state. EffectiveVolume folds volumes and distance
 * into one factor, which GetOutputData applies to the clip's samples and GetSpectrumData builds
 * on.
 */
using System.Numerics;
using Platform.Engine.Animation;

namespace Platform.Engine.Audio;

/// <summary>
/// Plays one clip at a time from its object's position. The play position runs on a simulated clock
/// (unscaled seconds × pitch, ending at the clip length or wrapping when looping), so a source keeps its state and
/// timing whether or not a sound device exists; an output of the audio system, when there is one, makes it heard.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private double _time;
    /// <summary>
    /// Stays true while paused; _paused is set only when this is, so stopping has to clear both.
    /// </summary>
    private bool _playing;
    private bool _paused;
    private float _volume = 1f;
    private readonly Dictionary<AudioSourceCurveType, AnimationCurve> _curves = new();

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            // Assigning the same clip again keeps position and playback; another clip, or null,
            // rewinds and stops, and Play must be called to hear it.
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _time = 0;
            if (_playing) { _playing = _paused = false; System?.Output?.Stopped(this); }
        }
    }

    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>
    /// Advance uses the absolute value, so a negative pitch still runs the clock forward and zero
    /// holds it in place.
    /// </summary>
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool IgnoreListenerVolume { get; set; }
    public bool IgnoreListenerPause { get; set; }
    public AudioVelocityUpdateMode VelocityUpdateMode { get; set; }
    public float SpatialBlend { get; set; }
    public float ReverbZoneMix { get; set; } = 1f;
    public bool BypassEffects { get; set; }
    public bool BypassListenerEffects { get; set; }
    public bool BypassReverbZones { get; set; }
    public float DopplerLevel { get; set; } = 1f;
    public float Spread { get; set; }
    public int Priority { get; set; } = 128;
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public float PanStereo { get; set; }
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Play position in seconds.</summary>
    public float Time
    {
        get => (float)_time;
        // The clip length itself is a valid position: the next Advance of a playing source then
        // wraps or ends it.
        set => _time = _clip is null ? 0 : Math.Clamp(value, 0, _clip.Length);
    }

    public int TimeSamples
    {
        // Counts samples per channel: 0.5 s at 44100 Hz gives 22050. The cap can return Samples
        // itself, one past the last readable index.
        get => _clip is null ? 0 : (int)Math.Min(_clip.Samples, Math.Floor(_time * _clip.Frequency));
        set => Time = _clip is null ? 0 : (float)value / _clip.Frequency;
    }

    /// <summary>Volume as heard: own volume, mute, mixer groups, listener volume and distance to the listener.</summary>
    public float EffectiveVolume
    {
        get
        {
            if (Mute) return 0f;
            var v = _volume * (OutputAudioMixerGroup?.EffectiveVolume ?? 1f);
            if (!IgnoreListenerVolume) v *= Math.Clamp(AudioListener.Volume, 0f, 1f);
            // The listener is looked up only for sources with some spatial blend; without a live
            // one, distance has no effect.
            if (SpatialBlend > 0f && EnsureSystem().Listener is { } listener && IsAlive(listener))
            {
                var d = Vector3.Distance(Transform.Position, listener.Transform.Position);
                var blend = Math.Clamp(SpatialBlend, 0f, 1f);
                // Mixes the flat and the attenuated volume: blend 0.5 with attenuation 0.25 gives
                // 0.5 + 0.125 = 0.625.
                v *= 1f - blend + blend * Attenuation(d);
            }
            return v;
        }
    }

    private float Attenuation(float distance)
    {
        // The floor keeps min / distance meaningful when MinDistance is zero or negative. Raising
        // max to at least min means the linear case returns before it could divide by zero.
        var min = Math.Max(MinDistance, 1e-4f);
        var max = Math.Max(MaxDistance, min);
        switch (RolloffMode)
        {
            case AudioRolloffMode.Linear:
                // With min 1 and max 5, a distance of 2 gives 1 - 1/4 = 0.75.
                return distance <= min ? 1f : distance >= max ? 0f : 1f - (distance - min) / (max - min);
            // The curve is read at the distance as a fraction of max. Custom mode with no such
            // curve set falls through to the logarithmic default.
            case AudioRolloffMode.Custom when _curves.TryGetValue(AudioSourceCurveType.CustomRolloff, out var curve):
                return Math.Clamp(curve.Evaluate(distance / max), 0f, 1f);
            default:
                // Min 1 at distance 4 gives 0.25; MaxDistance plays no part here, so the sound
                // fades without reaching zero.
                return distance <= min ? 1f : min / distance;
        }
    }

    public void SetCustomCurve(AudioSourceCurveType type, AnimationCurve curve) => _curves[type] = curve;

    public AnimationCurve? GetCustomCurve(AudioSourceCurveType type) => _curves.GetValueOrDefault(type);

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        if (_clip is null) return;
        _time = 0;
        _playing = true;
        _paused = false;
        // Creates the audio system if the world has none yet. Tracking is what gets Advance
        // called, and repeating it is harmless because the system keeps a set.
        var system = EnsureSystem();
        system.Track(this);
        system.Output?.Started(this);
    }

    public void Stop()
    {
        // Remembered before clearing, so a second Stop, as when OnDestroy follows OnDisable, sends
        // no second Stopped.
        var wasPlaying = _playing;
        _playing = _paused = false;
        _time = 0;
        if (wasPlaying) System?.Output?.Stopped(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        System?.Output?.Paused(this);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        System?.Output?.Resumed(this);
    }

    /// <summary>The samples around the play position, scaled by the heard volume (silence when nothing plays).</summary>
    public void GetOutputData(float[] samples, int channel)
    {
        // Clearing first makes the early return silence and leaves zeros wherever the window
        // reaches outside the clip.
        Array.Clear(samples);
        if (!IsPlaying || _clip?.Data is not { } data) return;
        var ch = Math.Clamp(channel, 0, _clip.Channels - 1);
        var start = TimeSamples;
        var v = EffectiveVolume;
        for (var i = 0; i < samples.Length; i++)
        {
            // The window ends at the play position: 256 samples at position 1000 cover 745 to
            // 1000. Early in the clip the first indexes are negative and skipped.
            var s = start - samples.Length + 1 + i;
            if (s < 0 || s >= _clip.Samples) continue;
            samples[i] = data[s * _clip.Channels + ch] * v;
        }
    }

    /// <summary>A crude magnitude spectrum of the current output, enough for meters.</summary>
    public void GetSpectrumData(float[] samples, int channel, FFTWindow window)
    {
        var output = new float[samples.Length];
        GetOutputData(output, channel);
        for (var k = 0; k < samples.Length; k++)
        {
            // A direct Fourier sum per bin, so the cost grows with the square of the length: 1024
            // samples take about a million steps. The input is real, so the upper half mirrors the
            // lower.
            double re = 0, im = 0;
            for (var n = 0; n < output.Length; n++)
            {
                var a = -2 * Math.PI * k * n / output.Length;
                re += output[n] * Math.Cos(a);
                im += output[n] * Math.Sin(a);
            }
            samples[k] = (float)(Math.Sqrt(re * re + im * im) / output.Length);
        }
    }

    /// <summary>Moves the play position by one frame; a finished non-looping clip stops.</summary>
    internal void Advance(double unscaledDelta)
    {
        if (!_playing || _paused) return;
        if (_clip is null) { Stop(); return; }
        var length = (double)_clip.Length;
        _time += unscaledDelta * Math.Abs(Pitch);
        if (_time < length) return;
        // A zero-length clip ends even when looping, since a remainder by zero would turn the
        // position into NaN.
        if (Loop && length > 0)
        {
            // The remainder keeps the overshoot: 2.05 s in a 2 s clip continues at 0.05 s. A delta
            // spanning several loops reports one Looped.
            _time %= length;
            System?.Output?.Looped(this);
        }
        else
        {
            _playing = false;
            _time = 0;
            System?.Output?.Stopped(this);
        }
    }

    /// <summary>
    /// Only looks the system up, and may be null; EnsureSystem is the one that creates it.
    /// </summary>
    private AudioSystem? System => (SceneObject.World ?? (World.HasCurrent ? World.Current : null))?.GetSystem<AudioSystem>();

    private AudioSystem EnsureSystem() => AudioSystem.Of(SceneObject.World ?? World.Current);

    protected override void Awake()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    /// <summary>
    /// Rewinds rather than pauses. Enabling again does not restart the clip, because PlayOnAwake is
    /// read only in Awake, which runs once.
    /// </summary>
    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        System?.Forget(this);
    }
}

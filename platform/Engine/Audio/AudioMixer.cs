using R3;

namespace Platform.Engine.Audio;

/// <summary>
/// A mixer: a master group and named float parameters it exposes. A parameter exposed over a group's volume holds
/// decibels, as a designer's mixer does, and sets the group's linear volume (10^(dB/20); −80 dB and below is silence).
/// Setting a name the mixer does not expose changes nothing.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    public const float SilenceDb = -80f;

    private readonly Dictionary<string, (AudioMixerGroup group, float db)> _volumes = new(StringComparer.Ordinal);

    private IDisposable? _fade;

    public AudioMixer(string name) : base(name) => Master = new AudioMixerGroup(name + "/Master");

    public AudioMixerGroup Master { get; }

    /// <summary>Exposes <paramref name="parameter"/> as the volume of <paramref name="group"/>, at 0 dB.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group) => _volumes[parameter] = (group, 0f);

    public bool SetFloat(string parameter, float db)
    {
        if (!_volumes.TryGetValue(parameter, out var entry)) return false;
        _volumes[parameter] = (entry.group, db);
        entry.group.Volume = db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);
        return true;
    }

    /// <summary>
    /// Moves the parameters from where they are to <paramref name="targets"/> over <paramref name="seconds"/> of the
    /// frame loop's unscaled time (a paused game still fades), in a straight line in decibels. A later transition takes
    /// over from wherever this one got to; no time at all sets the targets at once.
    /// </summary>
    public void TransitionTo(IReadOnlyDictionary<string, float> targets, float seconds)
    {
        _fade?.Dispose();
        _fade = null;
        if (!(seconds > 0))
        {
            foreach (var (name, db) in targets) SetFloat(name, db);
            return;
        }
        var from = targets.Keys.ToDictionary(name => name, name => GetFloat(name, out var db) ? db : 0f, StringComparer.Ordinal);
        var elapsed = 0f;
        IDisposable? fade = null;
        fade = Observable.EveryUpdate(World.Current.UpdateFrames).Subscribe(_ =>
        {
            elapsed += Time.UnscaledDeltaTime;
            var t = Math.Min(elapsed / seconds, 1f);
            foreach (var (name, db) in targets) SetFloat(name, from[name] + (db - from[name]) * t);
            if (t < 1f) return;
            fade!.Dispose();
            if (ReferenceEquals(_fade, fade)) _fade = null;
        });
        _fade = fade;
    }

    public bool GetFloat(string parameter, out float db)
    {
        var found = _volumes.TryGetValue(parameter, out var entry);
        db = found ? entry.db : 0f;
        return found;
    }
}

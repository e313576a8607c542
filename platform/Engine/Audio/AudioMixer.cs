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

    public bool GetFloat(string parameter, out float db)
    {
        var found = _volumes.TryGetValue(parameter, out var entry);
        db = found ? entry.db : 0f;
        return found;
    }
}

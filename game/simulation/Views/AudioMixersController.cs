using Platform.Engine;
using Platform.Engine.Audio;

namespace Brask.Game.Simulation.Views;

/// <summary>One mixer parameter the player's volume is written to, in decibels.</summary>
public sealed class MixerParamNamePair
{
    public AudioMixer? mixer;
    public string paramName = "";
}

/// <summary>The settings asset naming the mixer parameters of the sound and the music volume.</summary>
public sealed class AudioMixersConfiguration : EngineObject
{
    public const string ResourcePath = "Conf/SoundManager/AudioMixersConfiguration";

    public AudioMixersConfiguration() : base(nameof(AudioMixersConfiguration))
    {
    }

    public List<MixerParamNamePair> SoundVolumeMixerParams { get; } = new();
    public List<MixerParamNamePair> MusicVolumeMixerParams { get; } = new();
}

/// <summary>
/// Writes the player's sound and music volume (0..1) into the mixers as decibels: 80 × v − 80, so 0 is −80 dB and
/// 1 is 0 dB (linear in decibels). Creating it writes nothing.
/// </summary>
public sealed class AudioMixersController
{
    private readonly AudioMixersConfiguration _audioMixersConfiguration;
    private float _soundVolume = 1f;
    private float _musicVolume = 1f;

    public AudioMixersController(AudioMixersConfiguration? configuration) =>
        _audioMixersConfiguration = configuration ?? new AudioMixersConfiguration();

    /// <summary>The configuration asset of the resources, or an empty one when the build ships none.</summary>
    public static AudioMixersController FromResources() =>
        new(Resources.Load<AudioMixersConfiguration>(AudioMixersConfiguration.ResourcePath));

    public float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = Write(_audioMixersConfiguration.SoundVolumeMixerParams, value);
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Write(_audioMixersConfiguration.MusicVolumeMixerParams, value);
    }

    public static float ToDecibels(float volume) => volume < 0f ? AudioMixer.SilenceDb : 80f * Math.Min(volume, 1f) - 80f;

    public static float GetVolumeFromMixerField(AudioMixer mixer, string paramName)
    {
        mixer.GetFloat(paramName, out var db);
        return Math.Clamp((db + 80f) / 80f, 0f, 1f);
    }

    private static float Write(List<MixerParamNamePair> pairs, float value)
    {
        var db = ToDecibels(value);
        foreach (var pair in pairs)
        {
            var mixer = pair.mixer ?? throw new InvalidOperationException($"An entry of {nameof(AudioMixersConfiguration)} names no mixer (parameter \"{pair.paramName}\")");
            mixer.SetFloat(pair.paramName, db);
        }
        return Math.Clamp(value, 0f, 1f);
    }
}

using Platform.Engine;
using Platform.Engine.Audio;

namespace Brask.Game.Lockstep.Views;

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

    /// <summary>The groups that sounds and music play through when their effect names no group of its own.</summary>
    public AudioMixerGroup? soundGroup { get; private set; }
    public AudioMixerGroup? musicGroup { get; private set; }

    /// <summary>
    /// The configuration the build ships: one mixer whose "SoundVolume" and "MusicVolume" parameters drive its
    /// sound and music groups.
    /// </summary>
    public static AudioMixersConfiguration Shipped()
    {
        var mixer = new AudioMixer("GameMixer");
        var sound = new AudioMixerGroup("GameMixer/Sound", mixer.Master);
        var music = new AudioMixerGroup("GameMixer/Music", mixer.Master);
        mixer.ExposeVolume("SoundVolume", sound);
        mixer.ExposeVolume("MusicVolume", music);
        var configuration = new AudioMixersConfiguration { soundGroup = sound, musicGroup = music };
        configuration.SoundVolumeMixerParams.Add(new MixerParamNamePair { mixer = mixer, paramName = "SoundVolume" });
        configuration.MusicVolumeMixerParams.Add(new MixerParamNamePair { mixer = mixer, paramName = "MusicVolume" });
        return configuration;
    }

    public static void EnsureRegistered(ResourceRegistry resources)
    {
        if (!resources.Contains(ResourcePath)) resources.Register(ResourcePath, () => Shipped());
    }

    /// <summary>The group a source with these tags plays through: music for music, else sound; none without a configuration.</summary>
    public static AudioMixerGroup? GroupFor(ICollection<string>? tags)
    {
        var configuration = Resources.Load<AudioMixersConfiguration>(ResourcePath);
        if (configuration is null) return null;
        return tags is not null && tags.Contains("music") ? configuration.musicGroup : configuration.soundGroup;
    }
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

    /// <summary>Over the configuration asset of the resources: the shipped one unless the world registered another.</summary>
    public AudioMixersController() : this(LoadConfiguration())
    {
    }

    public AudioMixersController(AudioMixersConfiguration? configuration) =>
        _audioMixersConfiguration = configuration!;

    private static AudioMixersConfiguration? LoadConfiguration()
    {
        AudioMixersConfiguration.EnsureRegistered(World.Current.Resources);
        return Resources.Load<AudioMixersConfiguration>(AudioMixersConfiguration.ResourcePath);
    }

    public float SoundVolume
    {
        get => _soundVolume;
        set
        {
            _soundVolume = Math.Clamp(value, 0f, 1f);
            Write(_audioMixersConfiguration.SoundVolumeMixerParams, value);
        }
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            Write(_audioMixersConfiguration.MusicVolumeMixerParams, value);
        }
    }

    public static float ToDecibels(float volume) => volume < 0f ? AudioMixer.SilenceDb : 80f * Math.Min(volume, 1f) - 80f;

    public static float GetVolumeFromMixerField(AudioMixer mixer, string paramName)
    {
        mixer.GetFloat(paramName, out var db);
        return Math.Clamp((db + 80f) / 80f, 0f, 1f);
    }

    // An entry without a mixer is content made wrong: the write fails on it, after the value is stored.
    private static void Write(List<MixerParamNamePair> pairs, float value)
    {
        var db = ToDecibels(value);
        foreach (var pair in pairs) pair.mixer!.SetFloat(pair.paramName, db);
    }
}

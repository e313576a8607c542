using Brask.Game.Services.Sound;
using Platform.Engine;
using Platform.Engine.Audio;

namespace Brask.Game.Tests.Services.Sound;

/// <summary>A world with a sound manager over effects built in code; frames step the simulated clock by hand.</summary>
public sealed class SoundRig : IDisposable
{
    public readonly World World = new();
    public readonly SoundManagerConfigurationData Data = new();
    private SoundManagerImplementation? _manager;

    public SoundRig()
    {
        SoundRandom.Seed(7);
        MusicPlayerImplementation.ResetShared();
        World.Resources.Register("Conf/SoundManager/Config", Data);
    }

    public SoundManagerImplementation Manager => _manager ??= new SoundManagerImplementation(new SoundManagerConfiguration(SoundManagerConfiguration.DATA_ASSET_PATH, new ResourceLoader()), new ResourceLoader());

    public float Now => UpdatePump.Instance.realGameTime;

    public AudioClip Clip(string name, float length = 1f)
    {
        var clip = AudioClip.CreateSilent(name, length);
        World.Resources.Register("Sound/Clips/" + name, clip);
        return clip;
    }

    /// <summary>Registers an effect id whose clips are silent clips of the given names (made when missing).</summary>
    public SampleEffectConfiguration Effect(string id, params string[] clips) => Effect(id, clips, null);

    public SampleEffectConfiguration Effect(string id, string[] clips, Action<SampleEffectConfiguration>? setup, float clipLength = 1f)
    {
        var c = new SampleEffectConfiguration(id);
        c.tags.Add("sound");
        c.clip.clips = clips.Select(n => new AudioClipWrapper { assetPath = $"Assets/Resources/Sound/Clips/{n}.wav" }).ToArray();
        foreach (var n in clips)
            if (!World.Resources.Contains("Sound/Clips/" + n)) Clip(n, clipLength);
        setup?.Invoke(c);
        World.Resources.Register("Sound/Effects/" + id, c);
        Data.Map.Add(new IDtoAssetPath(id, $"Assets/Resources/Sound/Effects/{id}.asset"));
        return c;
    }

    public void Step(int frames = 1, double dt = 0.05) => World.Step(frames, dt);

    /// <summary>Steps until the pump's clock has moved by the given seconds.</summary>
    public void Advance(double seconds, double dt = 0.05)
    {
        var n = (int)Math.Round(seconds / dt);
        World.Step(n, dt);
    }

    public void Dispose()
    {
        if (_manager is not null) _manager.Shutdown();
        MusicPlayerImplementation.ResetShared();
        World.Dispose();
    }
}

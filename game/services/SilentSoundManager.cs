using System.Numerics;
using Platform.Engine.Audio;

namespace Brask.Game.Services;

/// <summary>
/// The sound manager when there is no audio device: every effect exists and keeps its state (playing, looping,
/// position, volume) without making a sound.
/// </summary>
public sealed class SilentSoundManager : ISoundManager
{
    private readonly Dictionary<string, float> _volumes = new(StringComparer.Ordinal);

    public ISoundEffect GetEffect(string id) => new Effect(id);

    public ISoundEffectInstance GetEffectInstance(string id) => new Instance(id);

    public void SetupListener(string cfg, AudioListener listener)
    {
    }

    public void SetVolume(string tag, float volume) => _volumes[tag] = volume;

    public void SetVolume(float value)
    {
        foreach (var tag in _volumes.Keys.ToList()) _volumes[tag] = value;
    }

    public void SetVolume(float value, string tag) => _volumes[tag] = value;

    public void SetVolume(float value, IEnumerable<string> tags)
    {
        foreach (var tag in tags) _volumes[tag] = value;
    }

    public float GetVolume(string tag) => _volumes.GetValueOrDefault(tag, 1f);

    public void PauseSoundSystem(float fadeOutTime) { }
    public void PauseSoundSystem(string tag, float fadeOutTime) { }
    public void PauseSoundSystem(IEnumerable<string> tags, float fadeOutTime) { }
    public void ResumeSoundSystem(float fadeInTime) { }
    public void ResumeSoundSystem(string tag, float fadeInTime) { }
    public void ResumeSoundSystem(IEnumerable<string> tags, float fadeInTime) { }
    public void UnloadUnusedAssets() { }
    public IEnumerable<string> GetAvalibleEffects() => _volumes.Keys;

    private sealed class Effect(string id) : ISoundEffect
    {
        public string Id { get; } = id;
        public void Play(Vector3 position) { }
        public void Play() { }
        public ISoundEffectInstance SpawnInstance() => new Instance(Id);
        public void Dispose() { }
    }

    private sealed class Instance(string id) : ISoundEffectInstance
    {
        private readonly HashSet<string> _tags = new(StringComparer.Ordinal);
        private bool _disposed;
        public string Id { get; } = id;
        public IEnumerable<string> tags => _tags;
        public bool loop { get; set; }
        public void AddTag(string tag) => _tags.Add(tag);
        public void RemoveTag(string tag) => _tags.Remove(tag);
        public float volume { get; set; } = 1f;
        public Vector3 position { get; set; }
        public bool isPlaying { get; private set; }
        public void Play() => isPlaying = !_disposed;
        public void Play(int clipIndex) => Play();
        public void Stop() => isPlaying = false;
        public bool IsDisposed() => _disposed;

        public void Dispose()
        {
            isPlaying = false;
            _disposed = true;
        }
    }
}

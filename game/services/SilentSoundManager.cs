/*
 * Keeps plain state in place of real playback and makes no engine calls. Both lookups accept any
 * id and build a new object per call, so two instances with the same id share nothing.
 * SpawnInstance on an effect goes the same way, and only instances carry playing state.
 */
using System.Numerics;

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

    public void SetVolume(string tag, float volume) => _volumes[tag] = volume;

    /// <summary>
    /// A tag that was never set reads as 1.
    /// </summary>
    public float GetVolume(string tag) => _volumes.GetValueOrDefault(tag, 1f);

    private sealed class Effect(string id) : ISoundEffect
    {
        public string Id { get; } = id;

        public void Play(Vector3 position)
        {
        }

        public void Play()
        {
        }

        public ISoundEffectInstance SpawnInstance() => new Instance(Id);
    }

    private sealed class Instance(string id) : ISoundEffectInstance
    {
        public string Id { get; } = id;
        /// <summary>
        /// Nothing ends a sound by itself here, so isPlaying stays true until Stop or Dispose;
        /// after Dispose, Play leaves it false.
        /// </summary>
        public void Play() => isPlaying = !IsDisposed;
        public void Play(int clipIndex) => Play();
        public void Stop() => isPlaying = false;
        public bool isPlaying { get; private set; }
        public bool loop { get; set; }
        public bool IsDisposed { get; private set; }
        public Vector3 position { get; set; }

        public void Dispose()
        {
            isPlaying = false;
            IsDisposed = true;
        }
    }
}

using System.Numerics;

namespace Brask.Game.Services;

/// <summary>A sound effect of the sound manager.</summary>
public interface ISoundEffect
{
    void Play(Vector3 position);

    /// <summary>Plays once where the listener is.</summary>
    void Play();

    ISoundEffectInstance SpawnInstance();
}

/// <summary>A controllable playing of an effect.</summary>
public interface ISoundEffectInstance : IDisposable
{
    void Play();
    void Play(int clipIndex);
    void Stop();
    bool isPlaying { get; }
    bool loop { get; set; }
    bool IsDisposed { get; }
    System.Numerics.Vector3 position { get; set; }
}

using System.Numerics;

namespace Brask.Game.Services;

/// <summary>A sound effect of the sound manager: fires one-shot sounds and spawns instances; the caller disposes it.</summary>
public interface ISoundEffect : IDisposable
{
    void Play();
    void Play(Vector3 position);
    ISoundEffectInstance SpawnInstance();
}

using System.Numerics;

namespace Brask.Game.Services;

/// <summary>A sound effect of the sound manager.</summary>
public interface ISoundEffect
{
    void Play(Vector3 position);
}

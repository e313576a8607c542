using System.Numerics;

namespace Brask.Game.Services;

/// <summary>One controllable sound with its own position, volume and tags; disposing it does not stop it.</summary>
public interface ISoundEffectInstance : IDisposable
{
    IEnumerable<string> tags { get; }
    bool loop { get; }
    void AddTag(string tag);
    void RemoveTag(string tag);
    float volume { get; set; }
    Vector3 position { get; set; }
    bool isPlaying { get; }
    void Play();
    void Play(int clipIndex);
    void Stop();
    bool IsDisposed();
}

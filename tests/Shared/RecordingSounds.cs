using System.Numerics;
using Brask.Game.Services;
using Platform.Engine.Audio;

namespace Brask.Tests.Shared;

/// <summary>
/// A sound manager that records the ids asked for. It holds an effect only for the ids it is given, and, when asked to,
/// makes an instance for every id; everything it made is kept for the test to look at.
/// </summary>
public sealed class RecordingSounds(bool makesInstances = false, params string[] effects) : ISoundManager
{
    /// <summary>The ids asked for, in order; instance asks are counted only when the manager makes instances.</summary>
    public readonly List<string> Asked = new();
    public readonly List<RecordingEffect> Effects = new();
    public readonly List<RecordingInstance> Instances = new();

    public ISoundEffect? GetEffect(string id)
    {
        Asked.Add(id);
        if (!effects.Contains(id)) return null;
        var effect = new RecordingEffect();
        Effects.Add(effect);
        return effect;
    }

    public ISoundEffectInstance? GetEffectInstance(string id)
    {
        if (!makesInstances) return null;
        Asked.Add(id);
        var instance = new RecordingInstance();
        Instances.Add(instance);
        return instance;
    }

    public void SetupListener(string cfg, AudioListener listener) { }
    public float GetVolume(string tag) => 1f;
    public void SetVolume(float value) { }
    public void SetVolume(float value, string tag) { }
    public void SetVolume(float value, IEnumerable<string> tags) { }
    public void PauseSoundSystem(float fadeOutTime) { }
    public void PauseSoundSystem(string tag, float fadeOutTime) { }
    public void PauseSoundSystem(IEnumerable<string> tags, float fadeOutTime) { }
    public void ResumeSoundSystem(float fadeInTime) { }
    public void ResumeSoundSystem(string tag, float fadeInTime) { }
    public void ResumeSoundSystem(IEnumerable<string> tags, float fadeInTime) { }
    public void UnloadUnusedAssets() { }
    public IEnumerable<string> GetAvalibleEffects() => [];
}

/// <summary>An effect that records where it played and whether it was disposed.</summary>
public sealed class RecordingEffect : ISoundEffect
{
    public readonly List<Vector3> Played = new();
    public bool Disposed;
    public void Play() => Played.Add(Vector3.Zero);
    public void Play(Vector3 position) => Played.Add(position);
    public ISoundEffectInstance SpawnInstance() => throw new NotSupportedException();
    public void Dispose() => Disposed = true;
}

/// <summary>A looping instance that counts its plays and stops and notes its disposal.</summary>
public sealed class RecordingInstance : ISoundEffectInstance
{
    public int Plays, Stops;
    private bool _disposed;
    public IEnumerable<string> tags => [];
    public bool loop => true;
    public void AddTag(string tag) { }
    public void RemoveTag(string tag) { }
    public float volume { get; set; } = 1f;
    public Vector3 position { get; set; }
    public bool isPlaying => Plays > Stops;
    public void Play() => Plays++;
    public void Play(int clipIndex) => Plays++;
    public void Stop() => Stops++;
    public bool IsDisposed() => _disposed;
    public void Dispose() => _disposed = true;
}

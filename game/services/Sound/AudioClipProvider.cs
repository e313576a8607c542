/*
 * Loads an effect's clips through a resource loader and hands them out as the first, a random or
 * an indexed one, plus the tail. Load fills the slots and must come before the getters, which
 * return null until then and again after Release. The asset paths are read only at load time, so a
 * changed path takes effect only after Release and a new Load.
 */
using Platform.Engine;
using Platform.Engine.Audio;

namespace Brask.Game.Services.Sound;

public interface IAudioClipWrapper
{
    string AssetPath { get; set; }
}

public sealed class AudioClipWrapper : IAudioClipWrapper
{
    public string assetPath = "";

    public string AssetPath { get => assetPath; set => assetPath = value ?? ""; }
}

public interface IAudioClipProvider
{
    bool hasMultipleClips { get; }
    AudioClip? GetClip();
    AudioClip? GetClip(int index);
    AudioClip? GetTailClip();
}

/// <summary>An effect's clips, loaded together, with an optional tail clip in the slot after them.</summary>
public sealed class AudioClipProvider : IAudioClipProvider
{
    public AudioClipWrapper[] clips = Array.Empty<AudioClipWrapper>();
    public bool isRandom;
    public AudioClipWrapper tail = new();
    public bool _hasMultipleClips;
    private AudioClip?[]? _clips;

    public bool hasMultipleClips => _hasMultipleClips;

    public bool IsLoaded => _clips is not null;

    /// <summary>Paths that loaded nothing on the last load, for the caller to report.</summary>
    public IReadOnlyList<string> MissingClips { get; private set; } = Array.Empty<string>();

    public void Load(IResourceLoader loader)
    {
        if (_clips is not null) return;
        var slots = new AudioClip?[clips.Length + 1];
        var missing = new List<string>();
        for (var i = 0; i < clips.Length; i++)
        {
            slots[i] = loader.Load<AudioClip>(clips[i].assetPath);
            if (slots[i] is null) missing.Add(clips[i].assetPath);
        }
        if (!string.IsNullOrEmpty(tail.assetPath))
        {
            slots[^1] = loader.Load<AudioClip>(tail.assetPath);
            if (slots[^1] is null) missing.Add(tail.assetPath);
        }
        MissingClips = missing;
        // Set last: if the loader throws, IsLoaded stays false and the next Load starts over.
        _clips = slots;
    }

    public void Release() => _clips = null;

    public AudioClip? GetClip()
    {
        if (_clips is null) return null;
        return isRandom ? Alive(_clips[SoundRandom.Range(0, clips.Length)]) : Alive(_clips[0]);
    }

    public AudioClip? GetClip(int index)
    {
        if (_clips is null) return null;
        // With 3 clips there are 4 slots: index -2 gives slot 0, and 9 gives slot 3, the tail's,
        // which is null when no tail is set.
        return Alive(_clips[Math.Clamp(index, 0, _clips.Length - 1)]);
    }

    public AudioClip? GetTailClip() => _clips is null ? null : Alive(_clips[^1]);

    public IEnumerable<IAudioClipWrapper> GetClipWrappers()
    {
        foreach (var c in clips) yield return c;
        if (!string.IsNullOrEmpty(tail.assetPath)) yield return tail;
    }

    /// <summary>
    /// Turns a clip that the engine has destroyed since loading into null, so callers have one case
    /// to check.
    /// </summary>
    private static AudioClip? Alive(AudioClip? clip) => EngineObject.IsAlive(clip) ? clip : null;
}

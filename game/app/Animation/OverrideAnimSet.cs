using Platform.Engine;
using Platform.Engine.Animation;

namespace Ostra.Animation;

/// <summary>A set of clips that replace, by name, the clips of an override controller.</summary>
public sealed class OverrideAnimSet : Behaviour
{
    public string preFix = "";
    public string postFix = "";
    public AnimatorOverrideController? overrideController;
    public AnimationClip?[]? clips;
    private Dictionary<string, ClipHolder>? _clipsDict;

    public sealed class ClipHolder
    {
        public AnimationClip clip = null!;
        public string originalName = "";
        public bool wasUsed;
    }

    public IReadOnlyDictionary<string, ClipHolder>? Clips => _clipsDict;

    protected override void Awake() => FillDictionary();

    /// <summary>Gives the controller the pairs of <see cref="overrideController"/>, each replaced by this set's clip of the same name when there is one.</summary>
    public void ApplyOverrides(AnimatorOverrideController controller)
    {
        var pairs = overrideController!.GetOverrides();
        for (var i = 0; i < pairs.Count; i++)
        {
            var (original, _) = pairs[i];
            if (GetClipForName(preFix + original.Name + postFix) is { } found) pairs[i] = new(original, found);
        }
        controller.RuntimeAnimatorController = overrideController.RuntimeAnimatorController;
        controller.ApplyOverrides(pairs);
    }

    private AnimationClip? GetClipForName(string clipName)
    {
        if (_clipsDict is null) FillDictionary();
        if (_clipsDict is null) return null;
        if (!_clipsDict.TryGetValue(Key(clipName), out var holder)) return null;
        holder.wasUsed = true;
        return holder.clip;
    }

    private static string Key(string name) => name.Trim().ToUpperInvariant();

    // The clip array is dropped either way, so an empty set never gets a map.
    private void FillDictionary()
    {
        if (clips is { Length: > 0 })
        {
            _clipsDict = new Dictionary<string, ClipHolder>(clips.Length, StringComparer.Ordinal);
            foreach (var clip in clips)
                if (clip is not null && !string.IsNullOrEmpty(clip.Name))
                    _clipsDict.TryAdd(Key(clip.Name), new ClipHolder { clip = clip, originalName = clip.Name });
        }
        clips = null;
    }
}

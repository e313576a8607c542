namespace Platform.Engine.Animation;

/// <summary>
/// A controller played with some of its clips replaced: same parameters, layers, states and transitions.
/// Replacements apply from the next update of the animators that play it.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<AnimationClip, AnimationClip> _overrides = new(ReferenceEqualityComparer.Instance);

    public AnimatorOverrideController(RuntimeAnimatorController controller) : base("Override")
    {
        ArgumentNullException.ThrowIfNull(controller);
        RuntimeAnimatorController = controller;
    }

    private RuntimeAnimatorController _controller = null!;

    /// <summary>The controller overridden (itself possibly an override); replacing it keeps the replacement pairs.</summary>
    public RuntimeAnimatorController RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, this)) throw new ArgumentException("An override controller cannot override itself.", nameof(value));
            _controller = value;
        }
    }

    internal override AnimatorController Source => RuntimeAnimatorController.Source;

    /// <summary>The replacement of an original clip, or the clip itself; setting none removes the replacement.</summary>
    public AnimationClip this[AnimationClip original]
    {
        get => _overrides.TryGetValue(original, out var r) ? r : original;
        set
        {
            ArgumentNullException.ThrowIfNull(original);
            if (value is null || ReferenceEquals(value, original)) _overrides.Remove(original);
            else _overrides[original] = value;
        }
    }

    public int OverridesCount => _overrides.Count;

    /// <summary>Sets every (original, replacement) pair; a pair without replacement clears that clip's.</summary>
    public void ApplyOverrides(IEnumerable<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        foreach (var (original, replacement) in overrides) this[original] = replacement!;
    }

    /// <summary>Each distinct original clip with its replacement (none when it is not replaced).</summary>
    public List<KeyValuePair<AnimationClip, AnimationClip?>> GetOverrides()
    {
        var list = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
        var seen = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        foreach (var clip in RuntimeAnimatorController.AnimationClips)
            if (seen.Add(clip)) list.Add(new(clip, _overrides.TryGetValue(clip, out var r) ? r : null));
        return list;
    }

    public override AnimationClip[] AnimationClips => RuntimeAnimatorController.AnimationClips.Select(Resolve).ToArray();

    internal override AnimationClip Resolve(AnimationClip clip) =>
        _overrides.TryGetValue(clip, out var r) ? r : RuntimeAnimatorController.Resolve(clip);
}

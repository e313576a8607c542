namespace Platform.Engine.Animation;

/// <summary>
/// A snapshot of a state an animator layer plays. Normalized time counts passes: its whole part is the number of
/// completed loops (it keeps growing past 1 on a state that does not loop). Length is the motion's seconds at speed 1.
/// </summary>
public readonly record struct AnimatorStateInfo(
    int FullPathHash,
    int ShortNameHash,
    int TagHash,
    float NormalizedTime,
    float Length,
    float Speed,
    float SpeedMultiplier,
    bool Loop)
{
    public bool IsName(string name)
    {
        var h = NameHash.Of(name);
        return h == FullPathHash || h == ShortNameHash;
    }

    public bool IsTag(string tag) => NameHash.Of(tag) == TagHash;
}

/// <summary>A running transition of a layer; all zero when the layer is not in a transition.</summary>
public readonly record struct AnimatorTransitionInfo(int NameHash, int UserNameHash, float NormalizedTime, float Duration, bool AnyState)
{
    public bool IsName(string name) => Animation.NameHash.Of(name) == NameHash;
    public bool IsUserName(string name) => Animation.NameHash.Of(name) == UserNameHash;
}

/// <summary>A clip an animator layer plays and its share of the layer's pose.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);

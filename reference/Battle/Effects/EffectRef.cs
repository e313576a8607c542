using Brask.Reference;

namespace Portable.Reference;

/// <summary>Root of the effect record tree: tags, visual and flags every effect carries.</summary>
public class EffectRef : EntityRef
{
    /// <summary>Free tags; queries, filters and stat modifiers select effects by them. Never null after loading.</summary>
    public List<string>? tags;

    /// <summary>Visual loaded from "VFX/" followed by the name; empty shows nothing.</summary>
    public string? vfxName;

    public EffectFlags flags;
    public EffectMechanic mechanic;

    /// <summary>The world phases in which the effect's time runs.</summary>
    public WorldPhase executionWorldPhase;

    public override void CacheReference()
    {
        base.CacheReference();
        tags ??= new List<string>();
    }
}

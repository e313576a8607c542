using Brask.Reference.Battle;

namespace Portable.Reference;

/// <summary>Installs triggers that resolve a child effect.</summary>
public class TriggerEffectRef : EffectRef
{
    /// <summary>Expression text, seconds (a float field in the other timed effects).</summary>
    [Expression]
    public string? duration;

    public EffectRef? effectRef;
    public IList<EffectTriggerRef>? triggers;

    /// <summary>Most resolutions; below 1: no limit.</summary>
    public int maxCount;

    /// <summary>Expression text, evaluated without level and grade.</summary>
    [Expression]
    public string? activationCount;
}

using Brask.Reference.Battle;

namespace Portable.Reference;

/// <summary>Resolves one of two branches by a percent chance.</summary>
public class ChanceEffectRef : EffectRef
{
    /// <summary>Expression text, percent.</summary>
    [Expression]
    public string? chance;

    public EffectRef? successEffect;
    public EffectRef? failureEffect;
}

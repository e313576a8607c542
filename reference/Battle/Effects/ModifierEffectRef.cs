using Brask.Reference.Battle;

namespace Portable.Reference;

/// <summary>A timed modifier on a target unit; the plain class makes no modifier itself.</summary>
public class ModifierEffectRef : EffectRef
{
    /// <summary>Seconds.</summary>
    public float duration;

    /// <summary>Expression text added to duration; blank adds 0.</summary>
    [Expression]
    public string? variableDuration;
}

using Brask.Reference.Battle;

namespace Portable.Reference;

/// <summary>Grants coins to the casting player when it starts.</summary>
public class AddCoinsEffectRef : EffectRef
{
    /// <summary>Held and read by nothing.</summary>
    public string? tag;

    /// <summary>Expression text; truncated to whole coins.</summary>
    [Expression]
    public string? amount;
}

using Brask.Reference.Battle;

namespace Portable.Reference;

/// <summary>Resolves its child every interval, a number of times.</summary>
public class PeriodicEffectRef : EffectRef
{
    public EffectRef? effectRef;

    /// <summary>Expression text; 0 or less: without end.</summary>
    [Expression]
    public string? periods;

    /// <summary>Expression text, seconds.</summary>
    [Expression]
    public string? interval;

    /// <summary>One more resolution at once when it starts.</summary>
    public bool startsImmediately;
}

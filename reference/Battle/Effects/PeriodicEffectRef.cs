namespace Portable.Reference;

/// <summary>Resolves its child every interval, a number of times.</summary>
public class PeriodicEffectRef : EffectRef
{
    public EffectRef? effectRef;

    /// <summary>Expression text; 0 or less: without end.</summary>
    public string? periods;

    /// <summary>Expression text, seconds.</summary>
    public string? interval;

    /// <summary>One more resolution at once when it starts.</summary>
    public bool startsImmediately;
}

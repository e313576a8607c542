namespace Portable.Reference;

/// <summary>Resolves all of its effects in list order.</summary>
public class SetEffectRef : EffectRef
{
    /// <summary>Never null after loading.</summary>
    public List<EffectRef>? effectRefs;

    public override void CacheReference()
    {
        base.CacheReference();
        effectRefs ??= new List<EffectRef>();
    }
}

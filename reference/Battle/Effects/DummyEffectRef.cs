namespace Portable.Reference;

/// <summary>An effect that only exists, with its visual and tags, for a time.</summary>
public class DummyEffectRef : EffectRef
{
    /// <summary>Seconds.</summary>
    public float duration;
}

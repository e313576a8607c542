namespace Portable.Reference;

/// <summary>Adds to the time scale of the tagged effects the unit casts.</summary>
public class ModifyEffectTimeScaleEffectRef : ModifyEffectStatEffectRef
{
    public float timeScaleCoef;
}

namespace Portable.Reference;

/// <summary>Gives the target unit behaviour flags while it lasts.</summary>
public class ModifyUnitBehaviourEffectRef : ModifyUnitStatEffectRef
{
    public UnitBehaviourFlags behaviour;
}

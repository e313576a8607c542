namespace Portable.Reference;

/// <summary>Passes a unit whose behaviour shares a flag.</summary>
public class ContainsUnitBehaviourSearchFilter : BaseSearchFilter
{
    public UnitBehaviourFlags behaviourFlag;
}

namespace Portable.Reference;

/// <summary>Passes a unit carrying an effect of the mechanic.</summary>
public class ContainsEffectMechanicSearchFilter : BaseSearchFilter
{
    public EffectMechanic effectMechanic;
}

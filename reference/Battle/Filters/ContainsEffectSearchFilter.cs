namespace Portable.Reference;

/// <summary>Passes a unit carrying an effect of the record.</summary>
public class ContainsEffectSearchFilter : BaseSearchFilter
{
    public EffectRef? effectRef;
}

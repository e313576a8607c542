using Portable.Reference.Gameplay;

namespace Portable.Reference;

/// <summary>Passes a unit whose record is listed.</summary>
public class ContainsUnitsSearchFilter : BaseSearchFilter
{
    public List<UnitRef>? unitIds;
}

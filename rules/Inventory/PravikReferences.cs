using Brask.Reference;
using Ostra.Pravik.Core.Collections;
using Ostra.Pravik.Core.Collections.Linq;

namespace Brask.Rules.Inventory;

/// <summary>The typed view of the reference data that the rules query.</summary>
public sealed class PravikReferences
{
    private readonly IReference _reference;

    public PravikReferences(IReference reference) => _reference = reference;

    public ILinqEnumerable<T> GetAll<T>() where T : EntityRef => LinqWrapper.Wrap(_reference.GetAll<T>());
}

using Brask.Reference;
using Brask.Rules.RuleSet;
using Portable.Reference;

namespace Brask.Rules.Economy.Accesses;

public interface IAdministrativeRules
{
    List<Dispensable> GetDispensables();
    bool Dispense(Dispensable dispensable, long count);
}

/// <summary>What the game server's tools may hand out; no client code calls it.</summary>
public sealed class AdministrativeRules : IAdministrativeRules
{
    private readonly IPlayRules _rules;

    public AdministrativeRules(IPlayRules rules) => _rules = rules;

    /// <summary>Persistent records include the currencies again: each group lists its own class and the derived ones.</summary>
    public List<Dispensable> GetDispensables()
    {
        var list = new List<Dispensable>();
        Add<ChestRef>(list, DispensableType.Chest);
        Add<CurrencyRef>(list, DispensableType.Currency);
        Add<PersistentRef>(list, DispensableType.Persistent);
        Add<MissionRef>(list, DispensableType.Track);
        return list;
    }

    private void Add<T>(List<Dispensable> list, DispensableType type) where T : EntityRef
    {
        foreach (var record in _rules.reference.GetAll<T>()) list.Add(new Dispensable(type, record.id.id ?? string.Empty));
    }

    public bool Dispense(Dispensable dispensable, long count)
    {
        var items = new OrderedDictionary<EntityRefId, long> { [new EntityRefId(dispensable.id!)] = count };
        if (!_rules.inventory.CanApply(items)) return false;
        _rules.inventory.Apply(items);
        return true;
    }
}

using Brask.Reference;

namespace Brask.Rules.Inventory;

public interface IInventoryTakeReporter
{
    void NotEnough(EntityRef item, long count);
    void NotSupported();
}

/// <summary>What is missing for a take: counts per item (several reports for one item add up) and whether some item cannot be taken at all.</summary>
public sealed class InventoryTakeReport : IInventoryTakeReporter
{
    private readonly OrderedDictionary<EntityRefId, long> _missing = new();
    private bool _unsupported;

    public IReadOnlyDictionary<EntityRefId, long> missingItems => _missing;

    public bool unsupportedItems => _unsupported;

    public bool canAfford => _missing.Count == 0 && !_unsupported;

    public void NotEnough(EntityRef item, long count)
    {
        _missing.TryGetValue(item.id, out var already);
        _missing[item.id] = already + count;
    }

    public void NotSupported() => _unsupported = true;

    public void Reset()
    {
        _missing.Clear();
        _unsupported = false;
    }
}

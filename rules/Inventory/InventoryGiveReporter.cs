using Brask.Reference;
using Portable.Utils;

namespace Brask.Rules.Inventory;

/// <summary>Collects what storages really gave, one info per given item; storages report through it.</summary>
public interface IInventoryGiveReporter
{
    void Push();
    void Pop();
    void WillGive(EntityRef item, long count);
    void WillTake(EntityRef item, long count);
    IInventoryGiveReport GetReport();
}

public interface IInventoryGiveInfo
{
    IReadOnlyDictionary<EntityRefId, long> appliedItems { get; }
}

public interface IInventoryGiveReport
{
    IReadOnlyList<IInventoryGiveInfo> GetInfo();

    /// <summary>A new item dictionary with the counts of every info added up per id: what the player received.</summary>
    OrderedDictionary<EntityRefId, long> AccumulateItems();
}

public sealed class InventoryGiveReporter : IInventoryGiveReporter
{
    private readonly InventoryGiveReport _report = new();
    private readonly List<Info> _stack = new();

    public void Push() => _stack.Add(new Info());

    public void Pop()
    {
        if (_stack.Count == 0) throw new InvalidOperationException("Push/Pop count mismatch");
        var top = _stack[^1];
        _stack.RemoveAt(_stack.Count - 1);
        _report.Add(top);
    }

    // Add, not set: a storage that reports one item twice within one give is a fault worth failing on.
    public void WillGive(EntityRef item, long count) => Top().items.Add(item.id, count);

    public void WillTake(EntityRef item, long count) => Top().items.Add(item.id, -count);

    public IInventoryGiveReport GetReport()
    {
        if (_stack.Count != 0) throw new InvalidOperationException("Report builder is in invalid state. Check Push/Pop calls count match");
        return _report;
    }

    private Info Top() => _stack.Count > 0 ? _stack[^1] : throw new InvalidOperationException("Push/Pop count mismatch");

    public sealed class Info : IInventoryGiveInfo
    {
        internal readonly OrderedDictionary<EntityRefId, long> items = new();

        public IReadOnlyDictionary<EntityRefId, long> appliedItems => items;
    }
}

public sealed class InventoryGiveReport : IInventoryGiveReport
{
    private readonly List<IInventoryGiveInfo> _infos = new();

    public IReadOnlyList<IInventoryGiveInfo> GetInfo() => _infos.AsReadOnly();

    public OrderedDictionary<EntityRefId, long> AccumulateItems()
    {
        var total = new OrderedDictionary<EntityRefId, long>();
        foreach (var info in _infos)
        foreach (var (id, count) in info.appliedItems)
            PravikDictionary.Merge(total, id, count, (_, sum, added) => sum + added);
        return total;
    }

    public void Add(IInventoryGiveInfo info) => _infos.Add(info);
}

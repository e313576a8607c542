/*
 * Moves items in and out of the player's storages by id. InventoryRules turns each id into its
 * record through IReference and passes it to IInventoryOperations, which does the actual work.
 * Signed changes go through Apply, which splits them into gives and takes.
 */
using Brask.Reference;

namespace Brask.Rules.Inventory;

/// <summary>Resolves each id to its record and hands it to the storage of the record's class.</summary>
public sealed class InventoryRules : IInventoryRules
{
    private readonly IReference _reference;
    private readonly IInventoryOperations _operations;

    public InventoryRules(IReference reference, IInventoryOperations operations)
    {
        _reference = reference;
        _operations = operations;
    }

    public bool CanGive(IReadOnlyDictionary<EntityRefId, long> items) => true;

    public bool CanTake(IReadOnlyDictionary<EntityRefId, long> items)
    {
        // Each entry is checked separately and nothing is reserved; an empty dictionary can be
        // taken.
        foreach (var (id, count) in items)
            if (!_operations.CanTake(Resolve(id), count)) return false;
        return true;
    }

    public void Take(IReadOnlyDictionary<EntityRefId, long> items)
    {
        foreach (var (id, count) in items) _operations.Take(Resolve(id), count);
    }

    public IInventoryGiveReport Give(IReadOnlyDictionary<EntityRefId, long> items)
    {
        var reporter = new InventoryGiveReporter();
        Give(items, reporter);
        return reporter.GetReport();
    }

    public IInventoryGiveReport Give(EntityRefId item, long count) =>
        Give(new OrderedDictionary<EntityRefId, long> { [item] = count });

    public void Give(IReadOnlyDictionary<EntityRefId, long> items, IInventoryGiveReporter reporter)
    {
        foreach (var (id, count) in items)
        {
            var record = Resolve(id);
            // Push and Pop enclose one item, so each gets its own info in the report. The id is
            // resolved before Push, so an unknown one leaves no open info behind.
            reporter.Push();
            _operations.Give(record, count, reporter);
            reporter.Pop();
        }
    }

    public bool CanApply(IReadOnlyDictionary<EntityRefId, long> items) => Apply(items, execute: false);

    public void Apply(IReadOnlyDictionary<EntityRefId, long> items) => Apply(items, execute: true);

    public void FillDetailedTakeReport(IReadOnlyDictionary<EntityRefId, long> items, IInventoryTakeReporter reporter)
    {
        foreach (var (id, count) in items) _operations.FillDetailedTakeReport(Resolve(id), count, reporter);
    }

    private bool Apply(IReadOnlyDictionary<EntityRefId, long> items, bool execute)
    {
        OrderedDictionary<EntityRefId, long>? give = null, take = null;
        foreach (var (id, count) in items)
        {
            // Takes are stored as positive counts and zeros are dropped: {A: 5, B: -3, C: 0}
            // becomes give {A: 5} and take {B: 3}.
            if (count > 0) (give ??= new())[id] = count;
            else if (count < 0) (take ??= new())[id] = -count;
        }
        // Checked before anything is given, so items gained in the same call cannot pay for its
        // takes, and a refused change leaves the storages untouched.
        var can = take is null || CanTake(take);
        if (!execute) return can;
        if (!can) throw new InvalidOperationException("Can't apply items");
        if (give is not null) Give(give);
        if (take is not null) Take(take);
        return true;
    }

    private EntityRef Resolve(EntityRefId id) => _reference.Get<EntityRef>(id);
}

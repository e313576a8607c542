using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.State;
using Portable.Reference;

namespace Brask.Rules.RuleSet;

/// <summary>A pending addition or removal of a receiver.</summary>
public readonly record struct CompositeEventReceiverRecord(bool isAddMode, IEventReceiver eventReceiver);

/// <summary>
/// The dispatcher of one rule set. Receivers added or removed while an event is being dispatched (quests
/// starting or ending their conditions) take effect once the outermost dispatch has ended; an event raised
/// from inside a handler reaches the same receivers.
/// </summary>
public sealed class CompositeEventReceiver : IEventReceiver
{
    private readonly List<CompositeEventReceiverRecord> _records = new();
    private readonly List<IEventReceiver> _items = new();
    private int _isLockedCounter;

    public void Add(IEventReceiver receiver)
    {
        _records.Add(new CompositeEventReceiverRecord(true, receiver));
        Synchronise();
    }

    public void Remove(IEventReceiver receiver)
    {
        _records.Add(new CompositeEventReceiverRecord(false, receiver));
        Synchronise();
    }

    /// <summary>The live receivers, in order of addition.</summary>
    public IReadOnlyList<IEventReceiver> receivers => _items;

    public bool isLocked => _isLockedCounter != 0;

    private void Synchronise()
    {
        if (_isLockedCounter != 0) return;
        foreach (var record in _records)
        {
            if (record.isAddMode)
            {
                if (!_items.Contains(record.eventReceiver)) _items.Add(record.eventReceiver);
            }
            else
            {
                _items.Remove(record.eventReceiver);
            }
        }
        _records.Clear();
    }

    private void Unlock()
    {
        _isLockedCounter--;
        if (_isLockedCounter < 0)
            throw new InvalidOperationException("CompositeEventReceiver.Unlock() >> _isLockedCounter out of range (negative value not allowed), check the code");
        Synchronise();
    }

    // The lock is released in a finally block: a receiver that throws must not leave the dispatcher locked,
    // or every later registration would stay pending for the life of the rule set.
    private void Dispatch<TArg>(TArg argument, Action<IEventReceiver, TArg> raise)
    {
        _isLockedCounter++;
        try
        {
            // Indexing, not enumerating: the list does not change while locked, and an event raised
            // from inside a handler walks it again.
            for (var i = 0; i < _items.Count; i++) raise(_items[i], argument);
        }
        finally
        {
            Unlock();
        }
    }

    public void OnDailyDealBought(Dictionary<EntityRefId, long> cost, Dictionary<EntityRefId, long> itemsReceived) =>
        Dispatch((cost, itemsReceived), static (r, a) => r.OnDailyDealBought(a.cost, a.itemsReceived));

    public void OnExchangerCreated(EntityRef exchanger) => Dispatch(exchanger, static (r, a) => r.OnExchangerCreated(a));

    public void OnEntityDonated(EntityRef entity, long amount) => Dispatch((entity, amount), static (r, a) => r.OnEntityDonated(a.entity, a.amount));

    public void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result) =>
        Dispatch((matchContext, result), static (r, a) => r.OnGameplayFinished(a.matchContext, a.result));

    public void OnSpendCurrency(EntityRefId currency, long count) => Dispatch((currency, count), static (r, a) => r.OnSpendCurrency(a.currency, a.count));

    public void OnMissionFinishedForTheFirstTime() => Dispatch(0, static (r, _) => r.OnMissionFinishedForTheFirstTime());

    public void OnAccessAcquired(AccessRef access) => Dispatch(access, static (r, a) => r.OnAccessAcquired(a));

    public void OnQuestClaimed(QuestRef quest) => Dispatch(quest, static (r, a) => r.OnQuestClaimed(a));

    public void OnPlayerLevelChanged(int playerLevel) => Dispatch(playerLevel, static (r, a) => r.OnPlayerLevelChanged(a));

    public void OnTimeTick(long epochMilliseconds) => Dispatch(epochMilliseconds, static (r, a) => r.OnTimeTick(a));

    public void OnEquipmentFused() => Dispatch(0, static (r, _) => r.OnEquipmentFused());

    public void OnEquipmentUpdated() => Dispatch(0, static (r, _) => r.OnEquipmentUpdated());

    public void OnTalentPurchased() => Dispatch(0, static (r, _) => r.OnTalentPurchased());

    public void OnQuestCompleted(QuestRef quest) => Dispatch(quest, static (r, a) => r.OnQuestCompleted(a));

    public void OnQuestStateChanged(QuestRef quest) => Dispatch(quest, static (r, a) => r.OnQuestStateChanged(a));

    public void OnTutorialMetaStepFinished(EntityRefId step) => Dispatch(step, static (r, a) => r.OnTutorialMetaStepFinished(a));

    public void OnConditionMet(ConditionStateBase condition) => Dispatch(condition, static (r, a) => r.OnConditionMet(a));
}

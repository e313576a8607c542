/*
 * Gives each event of IEventReceiver an empty virtual body, so a subclass writes only the handlers
 * it needs and can still be registered with the dispatcher. CompositeEventReceiver calls through
 * the interface, which leads to the override where there is one and does nothing otherwise. An
 * event added to the interface needs an empty body here too, or this class no longer compiles.
 */
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.State;
using Portable.Reference;

namespace Brask.Rules.RuleSet;

/// <summary>A receiver that handles only the events it overrides.</summary>
public abstract class EventReceiverBase : IEventReceiver
{
    /// <summary>
    /// The dispatcher hands the same two dictionaries to each receiver in turn, so a receiver that
    /// changes them changes what later ones read.
    /// </summary>
    public virtual void OnDailyDealBought(Dictionary<EntityRefId, long> cost, Dictionary<EntityRefId, long> itemsReceived) { }
    public virtual void OnExchangerCreated(EntityRef exchanger) { }
    public virtual void OnEntityDonated(EntityRef entity, long amount) { }
    public virtual void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result) { }
    public virtual void OnSpendCurrency(EntityRefId currency, long count) { }
    public virtual void OnMissionFinishedForTheFirstTime() { }
    public virtual void OnAccessAcquired(AccessRef access) { }

    /// <summary>No dispatcher raises it.</summary>
    public virtual void OnDailyQuestRewardClaimed() { }

    public virtual void OnQuestClaimed(QuestRef quest) { }
    public virtual void OnEquipmentFused() { }
    public virtual void OnEquipmentUpdated() { }
    public virtual void OnTalentPurchased() { }
    public virtual void OnQuestCompleted(QuestRef quest) { }
    public virtual void OnConditionMet(ConditionStateBase condition) { }
    public virtual void OnQuestStateChanged(QuestRef quest) { }
    public virtual void OnTimeTick(long epochMilliseconds) { }
    public virtual void OnPlayerLevelChanged(int playerLevel) { }
    public virtual void OnTutorialMetaStepFinished(EntityRefId step) { }
}

/*
 * Names the events that both the dispatcher and its receivers implement. A rule raises an event by
 * calling the method on the CompositeEventReceiver, which calls the same method on each live
 * receiver before it returns.
 */
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.State;
using Portable.Reference;

namespace Brask.Rules.RuleSet;

/// <summary>The rule events through which rules notify one another; receivers see them in registration order.</summary>
public interface IEventReceiver
{
    /// <summary>
    /// Calls are synchronous: if a receiver throws from a handler, those after it miss the event
    /// and the exception reaches the caller.
    /// </summary>
    void OnDailyDealBought(Dictionary<EntityRefId, long> cost, Dictionary<EntityRefId, long> itemsReceived);
    void OnExchangerCreated(EntityRef exchanger);
    void OnEntityDonated(EntityRef entity, long amount);
    void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result);
    void OnSpendCurrency(EntityRefId currency, long count);
    void OnMissionFinishedForTheFirstTime();
    void OnAccessAcquired(AccessRef access);
    void OnQuestClaimed(QuestRef quest);
    void OnPlayerLevelChanged(int playerLevel);
    void OnTimeTick(long epochMilliseconds);
    void OnEquipmentFused();
    void OnEquipmentUpdated();
    void OnTalentPurchased();
    void OnQuestCompleted(QuestRef quest);
    void OnQuestStateChanged(QuestRef quest);
    void OnTutorialMetaStepFinished(EntityRefId step);
    void OnConditionMet(ConditionStateBase condition);
}

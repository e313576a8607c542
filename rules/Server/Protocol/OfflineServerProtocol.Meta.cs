/*
 * Turns each typed meta call into a command name and a single boxed argument, which Run passes
 * through RunCommand to RunGuarded. The rule and any save the table entry asks for have run by the
 * time the method returns, so its task is already complete. A failing rule puts the state back
 * from a snapshot and comes back as a faulted task, as does a call made before StartSession has
 * loaded the state. The nameof text is the lookup key, so renaming a method here without its table
 * entry breaks the command.
 */
using Brask.Reference;
using Brask.Rules.Match;
using Portable.Datapackets;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Demk.Meta.Protocol;

// The meta commands forward by name to the command table (OfflineCommands), which holds their rules.
public sealed partial class OfflineServerProtocol
{
    /// <summary>
    /// Run casts the rule's answer after RunGuarded has finished, so an answer of the wrong type
    /// faults the task but leaves the changed state in place.
    /// </summary>
    public Task<ChangePlayerNamePayload> ChangeNickname(string newName) => Run<ChangePlayerNamePayload>(nameof(ChangeNickname), newName);
    public Task FinishGameplayTutorialStep(GameplayTutorialStepRef stepRef) => Run(nameof(FinishGameplayTutorialStep), stepRef);
    public Task FinishMetaTutorialStep(TutorialMetaStepRef stepRef) => Run(nameof(FinishMetaTutorialStep), stepRef);
    public Task UpdateCompletedTutorialScenarios(IEnumerable<ScenarioRef> completedScenarios) => Run(nameof(UpdateCompletedTutorialScenarios), completedScenarios);
    /// <summary>
    /// OnDeviceCommandWire.Encode has no case for this dictionary and would throw
    /// NotSupportedException; SentOnline does not list the command.
    /// </summary>
    public Task Exchange(Dictionary<EntityRefId, long> items) => Run(nameof(Exchange), items);
    public Task<GetPlayerProfilePayload> GetPlayerProfile(string playerId) => Run<GetPlayerProfilePayload>(nameof(GetPlayerProfile), playerId);
    public Task<GetPlayerMatchRecordsPayload> GetPlayerMatchRecords(List<string> ids) => Run<GetPlayerMatchRecordsPayload>(nameof(GetPlayerMatchRecords), ids);
    public Task<CheckOneTimeOfferResponsePayload> CheckOneTimeOffer() => Run<CheckOneTimeOfferResponsePayload>(nameof(CheckOneTimeOffer), null);
    public Task BuyOffer(OfferRef offerRef) => Run(nameof(BuyOffer), offerRef);
    public Task IncreaseOfferDialogClosedCount(OfferRef offerRef) => Run(nameof(IncreaseOfferDialogClosedCount), offerRef);
    public Task CollectAfkRewards(bool cvaWatched) => Run(nameof(CollectAfkRewards), cvaWatched);
    public Task DoubleLastMatchRewardsCva() => Run(nameof(DoubleLastMatchRewardsCva), null);
    public Task FinishDialog(DialogRef dialogRef) => Run(nameof(FinishDialog), dialogRef);

    // These three change neither the state nor the file, not even the request time.
    public void RegisterWin()
    {
    }

    /// <summary>
    /// Does not pass through RunGuarded, so it needs no started session.
    /// </summary>
    public void RegisterFail()
    {
    }

    public void RegisterReminderShow()
    {
    }

    public Task PurchaseLives(int count) => Run(nameof(PurchaseLives), count);
    public Task ClaimChallengeMilestone(int milestoneIndex) => Run(nameof(ClaimChallengeMilestone), milestoneIndex);
    public Task UpdateChallenge() => Run(nameof(UpdateChallenge), null);
    /// <summary>
    /// Boxed as a long, the id travels in the wire record's number; an int, as in PurchaseLives,
    /// travels in count.
    /// </summary>
    public Task UpLevel(long instanceId) => Run(nameof(UpLevel), instanceId);
    /// <summary>
    /// Tuple order and element types are part of the contract: UpLevelMulty(7, 3) boxes a
    /// ValueTuple&lt;long, int&gt;, which Encode matches by exact type and splits into number 7 and
    /// count 3.
    /// </summary>
    public Task UpLevelMulty(long instanceId, int count) => Run(nameof(UpLevelMulty), (instanceId, count));
    public Task DownLevel(long instanceId) => Run(nameof(DownLevel), instanceId);
    /// <summary>
    /// The tuple holds the caller's own array; only Encode copies it.
    /// </summary>
    public Task Fusion(long instanceId, long[] components) => Run(nameof(Fusion), (instanceId, components));
    public Task DownFusion(long instanceId) => Run(nameof(DownFusion), instanceId);
    public Task TryEquipItem(long instanceId) => Run(nameof(TryEquipItem), instanceId);
    public Task TryUnequipItem(long instanceId) => Run(nameof(TryUnequipItem), instanceId);
    public Task TryPurchaseTalent(TalentRef talentRef) => Run(nameof(TryPurchaseTalent), talentRef);
    public Task IncrementTalentsReminderCounter() => Run(nameof(IncrementTalentsReminderCounter), null);
    public Task IncrementEquipmentReminderCounter() => Run(nameof(IncrementEquipmentReminderCounter), null);
    public Task ClaimChest(ChestDistributorRef distributorRef) => Run(nameof(ClaimChest), distributorRef);
    public Task AwardDistributorCount(ChestDistributorRef distributorRef) => Run(nameof(AwardDistributorCount), distributorRef);
    public Task AwardRegionProgress(RegionRef regionRef, int progress) => Run(nameof(AwardRegionProgress), (regionRef, progress));
    public Task MarkLevelFanfareShown(int level) => Run(nameof(MarkLevelFanfareShown), level);
    public Task SetItemEquipMetaDialogState(int stateIndex) => Run(nameof(SetItemEquipMetaDialogState), stateIndex);
    public Task SetMetaBannerState(int stateIndex) => Run(nameof(SetMetaBannerState), stateIndex);
    /// <summary>
    /// On the wire only the region's id travels, and Decode throws ArgumentException when the
    /// receiver's reference data lacks it.
    /// </summary>
    public Task RegisterRegionFanfareShown(RegionRef regionRef) => Run(nameof(RegisterRegionFanfareShown), regionRef);
    public Task QuestsUpdate() => Run(nameof(QuestsUpdate), null);
    public Task QuestsClaim(QuestRef questRef) => Run(nameof(QuestsClaim), questRef);
    public Task QuestsAutoclaimAllAndUpdate() => Run(nameof(QuestsAutoclaimAllAndUpdate), null);
    /// <summary>
    /// A null mapRef is allowed: Encode writes EntityRefId.Null for it, and Decode reads an empty
    /// second id as null.
    /// </summary>
    public Task StartGameplay(RegionRef regionRef, MapRef? mapRef) => Run(nameof(StartGameplay), (regionRef, mapRef));
    /// <summary>
    /// Both halves are required on the wire, where Decode throws ArgumentException if either is
    /// null.
    /// </summary>
    public Task ApplyEndGameResults(MatchContext matchContext, GameResultForPlayerPayload resultsForPlayer) => Run(nameof(ApplyEndGameResults), (matchContext, resultsForPlayer));
}

/*
 * Declares the meta-game commands that a client sends to its server, plus two that only an
 * on-device server takes. OfflineCommands uses the member names, through nameof, as keys of its
 * command table, so renaming a member here renames its key as well. Parameter types matter too:
 * the table casts the untyped argument to the type registered there, and a changed signature needs
 * the matching registration changed with it.
 */
using Brask.Reference;
using Brask.Rules.Match;
using Portable.Datapackets;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Demk.Meta.Protocol;

/// <summary>The meta commands: each runs on the server the rule that the client has already applied to its own copy.</summary>
public interface IMetaProtocol
{
    Task<ChangePlayerNamePayload> ChangeNickname(string newName);
    Task FinishGameplayTutorialStep(GameplayTutorialStepRef stepRef);
    Task FinishMetaTutorialStep(TutorialMetaStepRef stepRef);
    Task UpdateCompletedTutorialScenarios(IEnumerable<ScenarioRef> completedScenarios);
    Task Exchange(Dictionary<EntityRefId, long> items);
    Task<GetPlayerProfilePayload> GetPlayerProfile(string playerId);
    Task<GetPlayerMatchRecordsPayload> GetPlayerMatchRecords(List<string> ids);
    Task<CheckOneTimeOfferResponsePayload> CheckOneTimeOffer();
    Task BuyOffer(OfferRef offerRef);
    Task IncreaseOfferDialogClosedCount(OfferRef offerRef);
    Task CollectAfkRewards(bool cvaWatched);
    Task DoubleLastMatchRewardsCva();
    Task FinishDialog(DialogRef dialogRef);
    /// <summary>
    /// This and the next two return void, so a caller gets no task to await and sees no failure
    /// through one.
    /// </summary>
    void RegisterWin();
    void RegisterFail();
    void RegisterReminderShow();
    Task PurchaseLives(int count);
    Task ClaimChallengeMilestone(int milestoneIndex);
    Task UpdateChallenge();
    Task UpLevel(long instanceId);
    /// <summary>
    /// On the device, count is the number of single-level attempts, not a target level.
    /// </summary>
    Task UpLevelMulty(long instanceId, int count);
    Task DownLevel(long instanceId);
    Task Fusion(long instanceId, long[] components);
    Task DownFusion(long instanceId);
    Task TryEquipItem(long instanceId);
    Task TryUnequipItem(long instanceId);
    Task TryPurchaseTalent(TalentRef talentRef);
    Task IncrementTalentsReminderCounter();
    Task IncrementEquipmentReminderCounter();
    Task ClaimChest(ChestDistributorRef distributorRef);
    Task AwardDistributorCount(ChestDistributorRef distributorRef);
    Task AwardRegionProgress(RegionRef regionRef, int progress);
    Task MarkLevelFanfareShown(int level);
    Task SetItemEquipMetaDialogState(int stateIndex);
    Task SetMetaBannerState(int stateIndex);
    Task RegisterRegionFanfareShown(RegionRef regionRef);
    Task QuestsUpdate();
    Task QuestsClaim(QuestRef questRef);
    Task QuestsAutoclaimAllAndUpdate();
}

/// <summary>The commands that only the on-device server takes; the client uses them when the bound server has them.</summary>
public interface IServerProtocolForOffline
{
    /// <summary>
    /// The on-device rule reads only regionRef; mapRef travels in the argument tuple and may be
    /// null.
    /// </summary>
    Task StartGameplay(RegionRef regionRef, MapRef? mapRef);
    Task ApplyEndGameResults(MatchContext matchContext, GameResultForPlayerPayload resultsForPlayer);
}

/*
 * Plays the server for models under test, with no network behind it. A command adds its name to
 * Calls, then returns through Answer if it has a payload or through Next if it only completes; the
 * void commands just record. Both helpers look in Failures first and hand back finished tasks, so
 * code awaiting them continues synchronously. Tests fill Answers or Failures before acting and
 * read Calls afterwards. Command arguments are not kept.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Brask.Rules.Match;
using Portable.Datapackets;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>A server that records every command by name and answers with the queued or default answers.</summary>
internal sealed class RecordingProtocol : IServerProtocol, IMetaProtocol, IServerProtocolForOffline, IMatchmakerProtocol
{
    /// <summary>
    /// Names in call order, with repeats. The name is added before the outcome is looked up, so a
    /// command set to fail appears here too.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Keyed by method name. Only commands that return a payload read it; an answer queued for a
    /// plain Task command stays unused.
    /// </summary>
    public readonly Dictionary<string, Queue<object>> Answers = new();
    /// <summary>
    /// An entry is not consumed: the command fails on each call until the test removes it. It also
    /// wins over queued answers, which stay in their queue.
    /// </summary>
    public readonly Dictionary<string, Exception> Failures = new();

    /// <summary>
    /// Answers leave in the order they were queued. After Queue("FindMatch", a) and
    /// Queue("FindMatch", b), the first call returns a, the second b and the third a new default
    /// payload. The name is not checked, so a misspelt one is simply never read.
    /// </summary>
    public void Queue(string command, object answer)
    {
        if (!Answers.TryGetValue(command, out var q)) Answers[command] = q = new Queue<object>();
        q.Enqueue(answer);
    }

    /// <summary>
    /// The exception travels in the task, so it surfaces where the caller awaits and not at the
    /// call itself.
    /// </summary>
    private Task Next(string name) => Failures.TryGetValue(name, out var e) ? Task.FromException(e) : Task.CompletedTask;

    /// <summary>
    /// Picks the outcome in a fixed order: a set failure, then the oldest queued answer, then a
    /// newly created payload.
    /// </summary>
    private Task<T> Answer<T>(string name)
    {
        if (Failures.TryGetValue(name, out var e)) return Task.FromException<T>(e);
        // An answer of the wrong type throws InvalidCastException straight from the command call,
        // because this method is not async. The answer has already left the queue by then.
        if (Answers.TryGetValue(name, out var q) && q.Count > 0) return Task.FromResult((T)q.Dequeue());
        // Needs a public parameterless constructor on T. The default is a new object per call, so
        // changing one answer does not affect the next.
        return Task.FromResult(Activator.CreateInstance<T>());
    }

    /// <summary>
    /// Throws at the call itself, so a model that observes server notifications cannot run against
    /// this class.
    /// </summary>
    public IObservable<T> ObserveServerNotification<T>() => throw new NotSupportedException();

    /// <summary>
    /// Nothing is cleared, so Calls can still be read after the owner has disposed the protocol.
    /// </summary>
    public void Dispose() { }

    public string playerId => "player-1";
    /// <summary>
    /// The payload type is an interface, which cannot be created as a default. Queue a dictionary,
    /// or set a failure, before code under test calls this.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>> ABTestingResolve() { Calls.Add("ABTestingResolve"); return Answer<IReadOnlyDictionary<string, string>>("ABTestingResolve"); }
    public Task<StartSessionResponsePayload> StartSession() { Calls.Add("StartSession"); return Answer<StartSessionResponsePayload>("StartSession"); }
    /// <summary>
    /// The void commands do not consult Failures, so an entry under this name has no effect.
    /// </summary>
    public void EnableNotifications() { Calls.Add("EnableNotifications"); }
    public void DisableNotifications() { Calls.Add("DisableNotifications"); }
    public void RestartNotifications() { Calls.Add("RestartNotifications"); }
    public Task ValidateTimeAndConfigsVersion() { Calls.Add("ValidateTimeAndConfigsVersion"); return Next("ValidateTimeAndConfigsVersion"); }
    public Task<CheckIdNotificationsResponsePayload> CheckIdNotifications() { Calls.Add("CheckIdNotifications"); return Answer<CheckIdNotificationsResponsePayload>("CheckIdNotifications"); }
    public Task ConsumeInAppNotification(IapNotification notification) { Calls.Add("ConsumeInAppNotification"); return Next("ConsumeInAppNotification"); }
    public string quolmBuildTag => "";
    public string referenceVersion => "";
    public Task Authenticate() { Calls.Add("Authenticate"); return Next("Authenticate"); }
    public Task<ChangePlayerNamePayload> ChangeNickname(string newName) { Calls.Add("ChangeNickname"); return Answer<ChangePlayerNamePayload>("ChangeNickname"); }
    /// <summary>
    /// The step is dropped: Calls shows that a step was finished, not which one. The same goes for
    /// the arguments of the other commands.
    /// </summary>
    public Task FinishGameplayTutorialStep(GameplayTutorialStepRef stepRef) { Calls.Add("FinishGameplayTutorialStep"); return Next("FinishGameplayTutorialStep"); }
    public Task FinishMetaTutorialStep(TutorialMetaStepRef stepRef) { Calls.Add("FinishMetaTutorialStep"); return Next("FinishMetaTutorialStep"); }
    public Task UpdateCompletedTutorialScenarios(IEnumerable<ScenarioRef> completedScenarios) { Calls.Add("UpdateCompletedTutorialScenarios"); return Next("UpdateCompletedTutorialScenarios"); }
    public Task Exchange(Dictionary<EntityRefId, long> items) { Calls.Add("Exchange"); return Next("Exchange"); }
    /// <summary>
    /// The parameter hides the playerId property and is ignored, so whichever player is asked for
    /// receives the next queued profile.
    /// </summary>
    public Task<GetPlayerProfilePayload> GetPlayerProfile(string playerId) { Calls.Add("GetPlayerProfile"); return Answer<GetPlayerProfilePayload>("GetPlayerProfile"); }
    public Task<GetPlayerMatchRecordsPayload> GetPlayerMatchRecords(List<string> ids) { Calls.Add("GetPlayerMatchRecords"); return Answer<GetPlayerMatchRecordsPayload>("GetPlayerMatchRecords"); }
    public Task<CheckOneTimeOfferResponsePayload> CheckOneTimeOffer() { Calls.Add("CheckOneTimeOffer"); return Answer<CheckOneTimeOfferResponsePayload>("CheckOneTimeOffer"); }
    public Task BuyOffer(OfferRef offerRef) { Calls.Add("BuyOffer"); return Next("BuyOffer"); }
    public Task IncreaseOfferDialogClosedCount(OfferRef offerRef) { Calls.Add("IncreaseOfferDialogClosedCount"); return Next("IncreaseOfferDialogClosedCount"); }
    public Task CollectAfkRewards(bool cvaWatched) { Calls.Add("CollectAfkRewards"); return Next("CollectAfkRewards"); }
    public Task DoubleLastMatchRewardsCva() { Calls.Add("DoubleLastMatchRewardsCva"); return Next("DoubleLastMatchRewardsCva"); }
    public Task FinishDialog(DialogRef dialogRef) { Calls.Add("FinishDialog"); return Next("FinishDialog"); }
    public void RegisterWin() { Calls.Add("RegisterWin"); }
    public void RegisterFail() { Calls.Add("RegisterFail"); }
    public void RegisterReminderShow() { Calls.Add("RegisterReminderShow"); }
    public Task PurchaseLives(int count) { Calls.Add("PurchaseLives"); return Next("PurchaseLives"); }
    public Task ClaimChallengeMilestone(int milestoneIndex) { Calls.Add("ClaimChallengeMilestone"); return Next("ClaimChallengeMilestone"); }
    public Task UpdateChallenge() { Calls.Add("UpdateChallenge"); return Next("UpdateChallenge"); }
    public Task UpLevel(long instanceId) { Calls.Add("UpLevel"); return Next("UpLevel"); }
    /// <summary>
    /// Adds one entry whatever the count is: raising five levels at once gives one UpLevelMulty and
    /// no UpLevel.
    /// </summary>
    public Task UpLevelMulty(long instanceId, int count) { Calls.Add("UpLevelMulty"); return Next("UpLevelMulty"); }
    public Task DownLevel(long instanceId) { Calls.Add("DownLevel"); return Next("DownLevel"); }
    public Task Fusion(long instanceId, long[] components) { Calls.Add("Fusion"); return Next("Fusion"); }
    public Task DownFusion(long instanceId) { Calls.Add("DownFusion"); return Next("DownFusion"); }
    public Task TryEquipItem(long instanceId) { Calls.Add("TryEquipItem"); return Next("TryEquipItem"); }
    public Task TryUnequipItem(long instanceId) { Calls.Add("TryUnequipItem"); return Next("TryUnequipItem"); }
    public Task TryPurchaseTalent(TalentRef talentRef) { Calls.Add("TryPurchaseTalent"); return Next("TryPurchaseTalent"); }
    public Task IncrementTalentsReminderCounter() { Calls.Add("IncrementTalentsReminderCounter"); return Next("IncrementTalentsReminderCounter"); }
    public Task IncrementEquipmentReminderCounter() { Calls.Add("IncrementEquipmentReminderCounter"); return Next("IncrementEquipmentReminderCounter"); }
    public Task ClaimChest(ChestDistributorRef distributorRef) { Calls.Add("ClaimChest"); return Next("ClaimChest"); }
    public Task AwardDistributorCount(ChestDistributorRef distributorRef) { Calls.Add("AwardDistributorCount"); return Next("AwardDistributorCount"); }
    public Task AwardRegionProgress(RegionRef regionRef, int progress) { Calls.Add("AwardRegionProgress"); return Next("AwardRegionProgress"); }
    public Task MarkLevelFanfareShown(int level) { Calls.Add("MarkLevelFanfareShown"); return Next("MarkLevelFanfareShown"); }
    public Task SetItemEquipMetaDialogState(int stateIndex) { Calls.Add("SetItemEquipMetaDialogState"); return Next("SetItemEquipMetaDialogState"); }
    public Task SetMetaBannerState(int stateIndex) { Calls.Add("SetMetaBannerState"); return Next("SetMetaBannerState"); }
    public Task RegisterRegionFanfareShown(RegionRef regionRef) { Calls.Add("RegisterRegionFanfareShown"); return Next("RegisterRegionFanfareShown"); }
    public Task QuestsUpdate() { Calls.Add("QuestsUpdate"); return Next("QuestsUpdate"); }
    public Task QuestsClaim(QuestRef questRef) { Calls.Add("QuestsClaim"); return Next("QuestsClaim"); }
    /// <summary>
    /// Recorded as a single command. It adds no QuestsClaim or QuestsUpdate entry, so tests have to
    /// look for this name.
    /// </summary>
    public Task QuestsAutoclaimAllAndUpdate() { Calls.Add("QuestsAutoclaimAllAndUpdate"); return Next("QuestsAutoclaimAllAndUpdate"); }
    public Task StartGameplay(RegionRef regionRef, MapRef? mapRef) { Calls.Add("StartGameplay"); return Next("StartGameplay"); }
    public Task ApplyEndGameResults(MatchContext matchContext, GameResultForPlayerPayload resultsForPlayer) { Calls.Add("ApplyEndGameResults"); return Next("ApplyEndGameResults"); }
    /// <summary>
    /// The code, the latency map and the cheats leave no trace, so a test can check that
    /// matchmaking started but not with what.
    /// </summary>
    public Task<StartMatchmakingPayload> StartMatchmaking(bool byCode, int code, Dictionary<string, int>? regionLatencyMap, CheatStartMatchmakingParameters? cheats) { Calls.Add("StartMatchmaking"); return Answer<StartMatchmakingPayload>("StartMatchmaking"); }
    public Task<StopMatchmakingPayload> StopMatchmaking() { Calls.Add("StopMatchmaking"); return Answer<StopMatchmakingPayload>("StopMatchmaking"); }
    /// <summary>
    /// The session id is ignored and answers follow call order alone. Queue several payloads to
    /// script successive polls.
    /// </summary>
    public Task<FindMatchPayload> FindMatch(string matchmakingSessionId) { Calls.Add("FindMatch"); return Answer<FindMatchPayload>("FindMatch"); }
}

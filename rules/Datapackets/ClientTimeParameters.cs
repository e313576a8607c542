/*
 * Defines the payloads that client commands send, one class per command, each adding its own
 * fields to the shared ClientTimeMessageParameters base. There is no behaviour here, so the class
 * itself tells which command is meant, and a class without fields is a complete request.
 * References marked nullable stay null until set, while numbers and flags start at zero or false,
 * so an unset number cannot be told from a real zero. Adding, removing or moving a field changes
 * the message layout, and both ends must change together.
 */
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;

namespace Portable.Datapackets;

// The parameter records of the commands that carry the client time. Data only; the field order is the wire order.

[AutoToString(true)] public class ChangeNicknameParameters : ClientTimeMessageParameters { public string? name; }
/// <summary>
/// Maps an item id to an amount, so an id can appear once at most. A null map and an empty one are
/// different values to a reader.
/// </summary>
[AutoToString(true)] public class CheatAddItemsParameters : ClientTimeMessageParameters { public Dictionary<EntityRefId, long>? items; }
/// <summary>
/// A signed change rather than a new total, so the type allows negative values.
/// </summary>
[AutoToString(true)] public class CheatChallengeChangeLoseCountParameters : ClientTimeMessageParameters { public int delta; }
[AutoToString(true)] public class CheatChallengeChangeWinCountParameters : ClientTimeMessageParameters { public int delta; }
[AutoToString(true)] public class CheatDeleteSaveParameters : ClientTimeMessageParameters { }
[AutoToString(true)] public class CheatExceptionOnServer : ClientTimeMessageParameters { }
[AutoToString(true)] public class CheatIap : ClientTimeMessageParameters { public string? iapId; }
/// <summary>
/// An index left unset reads the same as index 0.
/// </summary>
[AutoToString(true)] public class CheatMissionSetProgression : ClientTimeMessageParameters { public int missionIndex; }
/// <summary>
/// The quest is named by id, and the progress is a long like the counters that conditions keep.
/// </summary>
[AutoToString(true)] public class CheatQuestsAddProgressParameters : ClientTimeMessageParameters { public EntityRefId questRefId; public long additionalProgress; }
[AutoToString(true)] public class CheatQuestsCompleteAllParameters : ClientTimeMessageParameters { }
[AutoToString(true)] public class CheatQuestsFeatureUnlockParameters : ClientTimeMessageParameters { }
[AutoToString(true)] public class CheatQuestsResetAllParameters : ClientTimeMessageParameters { }
[AutoToString(true)] public class CheatQuestsResetParameters : ClientTimeMessageParameters { public EntityRefId questRefId; }
[AutoToString(true)] public class CheatQuestsSetCompletedParameters : ClientTimeMessageParameters { public EntityRefId questRefId; }
[AutoToString(true)] public class CheatQuestsSetStartedParameters : ClientTimeMessageParameters { public EntityRefId questRefId; }
[AutoToString(true)] public class CheatSetPlayerMatchmakingScoreParameters : ClientTimeMessageParameters { public long score; }
[AutoToString(true)] public class CheatSetPlayerRegionParameters : ClientTimeMessageParameters { public string? regionId; }
/// <summary>
/// The field is called score although the class is about the total win count, and it is an int
/// where the matchmaking score above is a long.
/// </summary>
[AutoToString(true)] public class CheatSetPlayerTotalWinCountParameters : ClientTimeMessageParameters { public int score; }
[AutoToString(true)] public class CheatSetTrustDeviceTimeOffsetParameters : ClientTimeMessageParameters { public long offsetTicks; }
[AutoToString(true)] public class CheatSkipAllTutorialsParameters : ClientTimeMessageParameters { }
/// <summary>
/// Has the same field type as the meta step class below, so the compiler will not notice an id of
/// the wrong step kind.
/// </summary>
[AutoToString(true)] public class CheatSkipGameplayTutorialStepParameters : ClientTimeMessageParameters { public EntityRefId gameplayTutorialStepRefId; }
[AutoToString(true)] public class CheatSkipMetaTutorialStepParameters : ClientTimeMessageParameters { public EntityRefId tutorialMetaStepRefId; }
[AutoToString(true)] public class CheatSkipMetaTutorialStepsParameters : ClientTimeMessageParameters { }
[AutoToString(true)] public class CheatSkipMissionModeTutorialStepsParameters : ClientTimeMessageParameters { }
[AutoToString(true)] public class CheatSkipMmrTutorialStepsParameters : ClientTimeMessageParameters { }
/// <summary>
/// One command covers both directions: true switches on, and false, also the default, switches off.
/// </summary>
[AutoToString(true)] public class CheatTrustDeviceTimeParameters : ClientTimeMessageParameters { public bool enabled; }
[AutoToString(true)] public class HeartBeat : ClientTimeMessageParameters { }
[AutoToString(true)] public class BuyOneTimeOffer : ClientTimeMessageParameters { public EntityRefId offerRefId; }
[AutoToString(true)] public class CheckOneTimeOffer : ClientTimeMessageParameters { }
[AutoToString(true)] public class IncreaseOfferDialogClosedCountParameters : ClientTimeMessageParameters { public EntityRefId offerRefId; }
[AutoToString(true)] public class DoubleLastMatchRewardsCvaParameters : ClientTimeMessageParameters { }
/// <summary>
/// Same shape as the payload for adding items; only the class tells the two commands apart.
/// </summary>
[AutoToString(true)] public class ExchangeParameters : ClientTimeMessageParameters { public Dictionary<EntityRefId, long>? items; }
/// <summary>
/// A list, so order and duplicates are kept as sent.
/// </summary>
[AutoToString(true)] public class GetPlayerMatchRecordsParameters : ClientTimeMessageParameters { public List<string>? ids; }

[AutoToString(true)]
public class StartMatchmakingParameters : ClientTimeMessageParameters
{
    public MatchmakingFlowMode mode;
    public int code;

    /// <summary>Region name to measured latency.</summary>
    public Dictionary<string, int>? regionLatencyMap;

    /// <summary>
    /// Optional part that stays null when a request carries no cheat settings, so readers must test
    /// it before use.
    /// </summary>
    public CheatStartMatchmakingParameters? cheats;
}

[AutoToString(true)] public class GetPlayerProfileParameters : ClientTimeMessageParameters { public string? playerId; }
[AutoToString(true)] public class CheckIdNotificationsParameters : ClientTimeMessageParameters { }
[AutoToString(true)] public class ConsumeAdRewardParameters : ClientTimeMessageParameters { public string? transactionId; public EntityRefId rewardId; }
/// <summary>
/// Both fields are nullable strings, so swapping them would still compile while changing which
/// value lands in which place.
/// </summary>
[AutoToString(true)] public class ConsumeInAppNotificationParameters : ClientTimeMessageParameters { public string? transactionId; public string? productId; }
[AutoToString(true)] public class NotificationsSubscribeParameters : ClientTimeMessageParameters { }
/// <summary>
/// Picks the quest by slot number, not by id. An unset slot reads as slot 0.
/// </summary>
[AutoToString(true)] public class DailyQuestsReplaceQuest : ClientTimeMessageParameters { public int questSlot; }
[AutoToString(true)] public class DailyQuestsResetCompletedQuests : ClientTimeMessageParameters { }
[AutoToString(true)] public class QuestsAutoclaimAllAndUpdate : ClientTimeMessageParameters { }
[AutoToString(true)] public class QuestsClaim : ClientTimeMessageParameters { public EntityRefId questRefId; }
/// <summary>
/// Uses a slot, unlike QuestsClaim above, which takes the quest's id; the two values are not
/// interchangeable.
/// </summary>
[AutoToString(true)] public class QuestsClaimStoryQuestReward : ClientTimeMessageParameters { public int questSlot; }
[AutoToString(true)] public class QuestsUpdate : ClientTimeMessageParameters { }
[AutoToString(true)] public class SelectScooterParameters : ClientTimeMessageParameters { public EntityRefId id; }
/// <summary>
/// Identical in content to the meta tutorial class below, so sending the wrong class would report a
/// step of the other tutorial without any type error.
/// </summary>
[AutoToString(true)] public class FinishGameplayTutorialStepParameters : ClientTimeMessageParameters { public EntityRefId stepRefId; }
[AutoToString(true)] public class FinishMetaTutorialStepParameters : ClientTimeMessageParameters { public EntityRefId stepRefId; }

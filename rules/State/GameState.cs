using Brask.Reference;

namespace Brask.Rules.State;

/// <summary>
/// The player's whole meta-game state: one tree of plain records that the rules change in place. A new record
/// holds nulls, zeros and the zero date-time; <see cref="GameStateInitializer"/> fills it. The member order is
/// the stored order (properties first, then fields), so it must not change.
/// </summary>
public class GameState : IAnalyticsState, IDropCountersState
{
    public string? version;
    public DateTime creationTime;
    public DateTime lastSessionStartTime { get; set; }
    public DateTime lastRequestTime { get; set; }
    public long totalTimeInGame { get; set; }
    public long totalMoneySpentMils { get; set; }
    public PlayerState player = null!;
    public string? uniqueNickname;
    public PlayerGameplayState playerGameplay = null!;
    public MatchReward matchRewards = null!;
    public TutorialState? tutorial;
    public OffersState offers = null!;
    public ExchangerState exchanger = null!;
    public CvaState cva = null!;
    public DateTime lastAfkRewardsConsumeTime;
    public DialogsState dialogs = null!;
    public List<PlayerMatchRecord> matchRecords = null!;
    public OrderedDictionary<EntityRefId, PersistentState> persistent = null!;
    public OrderedDictionary<EntityRefId, DailyItemState> dailyItems = null!;
    public List<PaymentData>? payments;
    public OrderedDictionary<EntityRefId, int> accesses = null!;
    public SessionPreferencesData sessionPreferencesData = null!;
    public DateTime immortalityStamp;
    public MetaProgressionState metaProgression = null!;
    public ChallengeState? challenge;
    public OrderedDictionary<long, EquipmentInstanceState> equipmentInstances = null!;
    public OrderedDictionary<long, EquipmentTokenState> equipmentTokens = null!;
    public OrderedDictionary<EntityRefId, long> equippedItemInstances = null!;
    public OrderedDictionary<EntityRefId, ChestDistributorState> chestDistributorStates = null!;
    public OrderedDictionary<EntityRefId, RegionProgressState> regionAwardedProgress = null!;
    public OrderedDictionary<EntityRefId, long> dropCounters { get; set; } = null!;
    public int checkEquipmentDialogShowCounter;
    public int talentsReminderCounter;
    public AnalyticsPlayerState analyticsPlayerState = null!;
    public OrderedDictionary<EntityRefId, int>? runsByRegion { get; set; }
    public QuestsData quests = null!;
}

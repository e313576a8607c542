using Brask.Reference;

namespace Brask.Rules.State;

// The small records of the state tree, each a few plain fields kept by one feature's rules.

/// <summary>Reward doubling by rewarded video.</summary>
public class CvaState
{
    public DateTime firstConsumeTime;
    public int count;
}

/// <summary>Finished scripted dialogs, in finishing order.</summary>
public class DialogsState
{
    public List<EntityRefId> finished = null!;
}

/// <summary>A time-regenerating counter or currency: the stored count and the start of its regeneration (the epoch: unset).</summary>
public class PersistentState
{
    public long count;
    public DateTime startTime;
}

/// <summary>Uses of a daily item on the day of its last use.</summary>
public class DailyItemState
{
    public DateTime lastConsumeTime;
    public long consumedCount;
}

/// <summary>One store purchase.</summary>
public class PaymentData
{
    public DateTime paymentDate;
    public long amountMils;
}

/// <summary>Per-player switches read when an online session starts.</summary>
public class SessionPreferencesData
{
    public bool cheatTrustDeviceTimeUsed;
    public long cheatTrustDeviceTimeOffsetTicks;
    public bool cheatDisableOnlyRealPlayersRule;
}

/// <summary>Experience, the level whose fanfare was shown, bought talents.</summary>
public class MetaProgressionState
{
    public long currentXP;
    public int fanfareLevel;
    public List<EntityRefId> purchasedTalents = null!;
}

/// <summary>The running challenge.</summary>
public class ChallengeState
{
    public EntityRefId id;
    public int currentMilestoneIndex;
    public long currentMilestoneProgress;
    public List<int> claimedMilestones = null!;
    public DateTime startTime;
    public int order;
}

/// <summary>One owned equipment item.</summary>
public class EquipmentInstanceState
{
    public EntityRefId equipmentRefId;
    public int upgradeLevel;
    public int fusionLevel;
}

/// <summary>Owned equipment tokens of one kind.</summary>
public class EquipmentTokenState
{
    public EntityRefId tokenRefId;
    public long availableCount;
}

/// <summary>One chest distributor.</summary>
public class ChestDistributorState
{
    public int availableCount;
    public int claimedCount;
    public DateTime lastClaimTimestamp;
}

/// <summary>Progress in one region.</summary>
public class RegionProgressState
{
    public int achievedProgress;
    public int awardedProgress;
    public bool isFanfareShown;
}

/// <summary>Analytics interface counters.</summary>
public class AnalyticsPlayerState
{
    public int itemEquipMetaDialog;
    public int metaBanner;
}

// Records of the same family that no member of the tree holds.

public class ChallengeChainState
{
    public int index;
    public OrderedDictionary<string, ChallengeState> challenges = null!;
}

public class ChestDistributorData
{
    public int availableCount;
}

public class ChestSlotState
{
    public DateTime unlockStartTime;
    public EntityRefId chestRefId;
}

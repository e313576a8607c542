/*
 * Carries the data of a match from its start to its end; beyond ToString there is no logic here.
 * Each player brings a StartGameContext, and PlayerMatchmakingRules.ProcessStartMatch folds these
 * into one StartMatchContext for the whole match. When a player's game ends,
 * ProcessEndMatchForOnePlayer reads EndGameParameters together with that same StartMatchContext,
 * so the start record has to be kept until the last player is settled.
 */
using Brask.Reference;
using Ostra.Pravik.Core.Types;

namespace Brask.Rules.Match;

/// <summary>Marks records that travel polymorphically through the simulation; nothing reads it.</summary>
public interface IPolymorphicSerialization
{
}

public interface IStartPlayerContext : IPolymorphicSerialization
{
}

public interface IStartMatchContext : IPolymorphicSerialization
{
}

public interface IEndPlayerSimulationContext : IPolymorphicSerialization
{
}

public interface IEndPlayerMetaContext : IPolymorphicSerialization
{
}

public enum SimulationMode
{
    WorldStateSync = 0,
    Lockstep = 1,
}

public enum AbortReason
{
    Unknown = 0,
    ServerUnreachable = 1,
    Disconnected = 2,
    GameplayError = 3,
}

/// <summary>One player's start of a game.</summary>
public class StartGameContext : IStartPlayerContext
{
    public string? contentId;
    public CheatContext? CheatContext;
    public MatchContext? MatchContext;

    public override string ToString() => PravikString.Format("CheatContext: {0}; MatchContext: {1} contentId: {2}", CheatContext, MatchContext, contentId);
}

/// <summary>Debug switches of a start; a mission here replaces the match's.</summary>
public class CheatContext
{
    /// <summary>
    /// A null id leaves the match's mission alone. When several players carry one,
    /// ProcessStartMatch walks them in order and the last one wins.
    /// </summary>
    public EntityRefId missionRefId;
    public bool crashMeOnStart;
    public SimulationMode simulationMode;

    public override string ToString() =>
        "TrackRefId: " + missionRefId + "\ncrashMeOnStart: " + PravikString.ValueOf(crashMeOnStart) + "\nsimulationMode: " + simulationMode + "\n";
}

/// <summary>The start of a match for all its players.</summary>
public class StartMatchContext : IStartMatchContext
{
    public string? customContentId;
    public MatchContext? matchContext;
    /// <summary>
    /// Index i belongs to the i-th player id given to ProcessStartMatch. A null array is read as no
    /// players when the match ends.
    /// </summary>
    public StartMatchSimulationPlayerParameters[]? players;
    public EntityRefId missionRefId;
    public EntityRefId presetRefId;
    /// <summary>
    /// Taken from the rules of the first player; it is EntityRefId.Null when they hold no gameplay
    /// config.
    /// </summary>
    public EntityRefId configRefId;
}

public struct StartMatchSimulationPlayerParameters
{
    public string? nickName;
    /// <summary>
    /// The score as it stood at the start. The end of the match rates the player against these
    /// stored values, so the other players' later games do not shift the result.
    /// </summary>
    public long MMR;
    public EntityRefId unitRefId;
    public bool livesWasInfiniteOnStart;
    public List<EntityRefId>? globalEffects;
}

public class QuarnGamePlayStateRequestParams
{
    public List<string>? requestedPlayers;
}

/// <summary>How one player's game ended.</summary>
public class EndGameParameters : QuarnGamePlayStateRequestParams, IEndPlayerSimulationContext
{
    public long timestamp;
    public string? playerId;
    public int playerIndex;
    /// <summary>
    /// Place 1 is a win; any other number is treated as a loss.
    /// </summary>
    public int playerPlace;
}

/// <summary>A player's game statistics inside the lockstep simulation.</summary>
public class GameStatisticsForPlayer
{
    public Dictionary<EntityRefId, MissionConditionState>? missionConditions;
    public int maxCoinsCollected;
}

public class MissionConditionState
{
    public bool isCompleted;
    public bool endGame;
    public bool isForcedFailed;
    public bool isForcedCompleted;
}

public class MissionConditionCountableState : MissionConditionState
{
    public int amount { get; set; }
}

public class CustomerQueueData
{
    public QueuedCustomerData[]? customers;
}

public class QueuedCustomerData
{
    public string? customerRefIdString;
    public string? itemQualityIdString;
    public int customerLevel;
    public int itemCategoryIndex;
    public int itemTier;
}

public class CheatGameplayLoadtestMatchPreparationParameters
{
    public string? region;
}

public class CheatGameplayLoadtestMatchPreparationResult
{
    public TrevvEndPoint? endPoint;
}

public class CheatGameplayLoadtestStatePreparationParameters
{
    public string? loginId;
    public Dictionary<EntityRefId, long>? itemsToAdd;
}

public class CheatGameplayLoadtestStatePreparationResult
{
    public string? playerId;
    public EntityRefId playerLevel;
    public List<EntityRefId>? cards;
}

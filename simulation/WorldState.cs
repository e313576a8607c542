using Brask.Rules.Match;
using Brask.Simulation.Effects;

namespace Brask.Simulation;

/// <summary>Marker of a serialisable world state.</summary>
public interface IWorldState
{
}

/// <summary>Life stage of a unit; the values are part of the state format.</summary>
public enum UnitActivity : byte
{
    Alive = 0,
    Dead = 1,
    Destroying = 2,
    Destroyed = 3,
}

/// <summary>
/// Everything one lockstep match is made of. Each frame step changes it in place; every field is fixed-point,
/// an integer or an insertion-ordered collection, so two peers that apply the same inputs reach the same bytes.
/// </summary>
public sealed class WorldState : IWorldState
{
    public int timestampSimMS;
    public int timestampCreatedMS;
    public PlayerState[] players = [];
    public OrderedCollections.OrderedDictionary<int, UnitState> units = new();
    public OrderedCollections.OrderedDictionary<int, Event> events = new();

    /// <summary>Insertion-ordered: triggers walk it, and a hash set's order could differ between runtimes.</summary>
    public OrderedHashSet<int>? thisFrameEvents;

    public OrderedCollections.OrderedDictionary<long, EffectExecutionState> effectExecutionRecords = new();
    public OrderedCollections.OrderedDictionary<long, IEffectState> effects = new();
    public TimerState timer = new();
    public bool presetComplete;
    public int pauseCounter;
    public WorldPhase phase;
    public Fix64 finalDelay;
    public GameplayResults gameplayResults = new();
}

/// <summary>One player of the lockstep world; the array index is the player index.</summary>
public sealed class PlayerState
{
    public int index;
    public byte teamIndex;
    public bool hasAbandoned;
    public bool restartRequired;
    public GameStatisticsForPlayer statistics = new() { missionConditions = new() };
    public int coins;
    public int tips;
    public int unitId;
}

public sealed class UnitState
{
    public int id;
    public byte playerIndex;
    public byte teamIndex;
    public UnitRef unitRef = null!;
    public UnitBehaviourFlags behaviour;
    public UnitBehaviourFlags innateBehaviour;

    /// <summary>Derived: rebuilt from the world's effects before every step, so it is not part of the state's bytes.</summary>
    public List<IEffectOnPlayer> effects = new();

    public UnitActivity activity;
    public int timestampSpawnMs;
    public int timestampDeadMs;
    public FVector2 position;
    public SpawnParameters spawnParameters;
    public List<IModifier> modifiers = new();
    public Fix64 health;
}

public sealed class TimerState
{
    public Fix64 time;
    public bool isPaused;
}

/// <summary>Per player: 0 while undecided, 1 for a win, 2 for a game that ended without one.</summary>
public sealed class GameplayResults
{
    public int[] results = [];
}

/// <summary>Base of the timed events; they stay in the world for 200 ms of simulated time.</summary>
public abstract class Event
{
    public int id;
    public int timestampMS;
}

public sealed class UnitDeathEvent : Event
{
    public int unitId;
}

public sealed class EffectResolvedOnTargetEvent : Event
{
    public int casterUnitId;
    public int casterPlayerIndex;
    public int targetUnitId;
    public long effectId;
    public EffectRef effectRef = null!;
}

public enum ItemAutoCollectionStatePhase
{
    Collect = 1,
    Transform = 2,
    Finished = 3,
}

/// <summary>One slot of an end-of-match item collection; no step of this world collects items, so no state holds it.</summary>
public sealed class ItemAutoCollectionState
{
    public int slotId;
    public Fix64 delay;
    public ItemAutoCollectionStatePhase phase;
}

/// <summary>The level content a match is played on; this world carries none.</summary>
public sealed class LevelData
{
}

public interface ILevelManager
{
}

public sealed class LevelManager : ILevelManager
{
    public LevelManager(LevelData levelData, MissionRef missionRef)
    {
    }
}

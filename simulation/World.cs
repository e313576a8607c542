/*
 * Creates, finds and removes the effects and units of a world state, and keeps the places that
 * hold them in step: an effect sits in the state's dictionary and the effect tree and, if it is an
 * IEffectOnPlayer, in its target unit's list too. Ids are drawn from seeds that mix the class seed
 * of TypesCache with values from the caller, so peers that take the same steps get the same ids.
 * WorldSimulation builds one world on its first frame and calls Reset on later ones, so members go
 * through the current state reference instead of keeping parts of the state.
 */
using Brask.Rules.Random;
using Brask.Simulation.Effects;

namespace Brask.Simulation;

public interface IReadOnlyWorld
{
    WorldState state { get; }
    bool isAllFinished { get; }
    ILevelManager levelManager { get; }
    IEffectExecutionTree effectTree { get; }
    EffectModifierQueryVariants modifiers { get; }
    IExpressionEvaluator evaluator { get; }
    IReadOnlyList<PlayerState> players { get; }
    UnitState GetUnit(int unitId);
    bool TryGetUnit(int unitId, out UnitState unit);
    Fix64 GetTimerTime();
}

public interface IWorld : IReadOnlyWorld
{
    void AddEffect(IEffectState effect, CastContext context, SpawnParameters parameters);
    void RemoveEffect(IEffectState effect);
    UnitState CreateUnit(UnitRef unitRef, int playerIndex, long seed, long perInstanceSeed, byte sourceGrade, byte sourceLevel);
    bool SetPauseSimulation(bool pause);
}

public interface IWorldResetable : IWorld
{
    /// <summary>
    /// WorldSimulation calls this before validation and inputs, so everything later in the frame
    /// works on the given state.
    /// </summary>
    void Reset(WorldState worldState);
}

/// <summary>
/// Reads and changes one world state on behalf of the passes, the effects and the views; adds what the state
/// does not hold (effect tree, modifier queries, evaluator, reference data). <see cref="Reset"/> points it at another state.
/// </summary>
public class World : IWorldResetable
{
    /// <summary>9999999999 shifted left by 32 without saturation: 1,410,065,407 s, practically endless.</summary>
    public static readonly Fix64 EndlessDuration = Fix64.FromInt64(9999999999L);

    private readonly EffectExecutionTree _effectTree;
    private WorldState _state;
    private readonly PlayersView _players;

    public World(WorldState worldState, ILevelManager levelManager, GameplayConfigRef gameplayConfigRef, IExpressionEvaluator evaluator, IReference reference, MissionRef? missionRef)
    {
        _state = worldState;
        this.levelManager = levelManager;
        this.gameplayConfigRef = gameplayConfigRef;
        this.evaluator = evaluator;
        this.reference = reference;
        // The tree must exist before the modifier queries, which are built on it. It receives this
        // world while modifiers and players are still unset.
        _effectTree = new EffectExecutionTree(this);
        modifiers = new EffectModifierQueryVariants(_effectTree);
        _players = new PlayersView(this);
    }

    public GameplayConfigRef gameplayConfigRef { get; }
    public IReference reference { get; }

    /// <summary>
    /// Swaps only the reference; the effect tree and the modifier queries remain the same objects.
    /// </summary>
    public virtual void Reset(WorldState worldState) => _state = worldState;

    /// <summary>
    /// Stamps the effect with its id and origin, then enters it in every holder. For an effect on a
    /// player the target unit must already exist, because GetUnit throws on an unknown id.
    /// </summary>
    public virtual void AddEffect(IEffectState effect, CastContext context, SpawnParameters parameters)
    {
        // A negative duration means endless, while zero is kept as it is.
        if (effect.duration < Fix64.Zero) effect.duration = EndlessDuration;
        // The id must be set before the effect is stored, since it is the dictionary key that
        // RemoveEffect later looks up. Two effects of one class with the same root and parent need
        // different additionalPerInstanceSeed values to get different seeds. A class absent from
        // TypesCache.Types throws here.
        effect.instanceId = RandomHelper.Range(0L, long.MaxValue,
            RandomHelper.CombineSeed(context.rootInstanceId, context.parentInstanceId, TypesCache.GetSeed(effect), context.additionalPerInstanceSeed));
        effect.casterId = context.casterId;
        effect.casterPlayerIndex = context.playerIndex;
        effect.rootInstanceId = context.rootInstanceId;
        effect.parentInstanceId = context.parentInstanceId;
        effect.spawnParameters = parameters;
        effect.timestampCreatedMS = _state.timestampSimMS;
        _state.effects.Add(effect.instanceId, effect);
        _effectTree.OnEffectAdded(effect);
        if (effect is IEffectOnPlayer onUnit) GetUnit(onUnit.targetId).effects.Add(onUnit);
    }

    /// <summary>
    /// Takes the effect out of the state first, then out of its target unit's list if it has one,
    /// and tells the tree last. An effect that is not in the state throws.
    /// </summary>
    public virtual void RemoveEffect(IEffectState effect)
    {
        effect.duration = Fix64.Zero;
        var prefix = $"Effect {effect.baseEffectRef.id} of type {effect.GetType().Name}";
        if (!_state.effects.Remove(effect.instanceId)) throw new InvalidOperationException(prefix + $" with id {effect.instanceId} is not found in list");
        if (effect is not IEffectOnPlayer onUnit)
        {
            _effectTree.OnEffectRemoved(effect);
            return;
        }
        if (!_state.units.TryGetValue(onUnit.targetId, out var unit))
        {
            // The target may already have left the state; that is accepted only for a finished
            // effect, which then has no unit list to leave.
            if (effect.isFinished)
            {
                _effectTree.OnEffectRemoved(effect);
                return;
            }
            throw new InvalidOperationException(prefix + $" with id {effect.instanceId} has no target unit alive {onUnit.targetId}");
        }
        if (!unit.effects.Remove(onUnit)) throw new InvalidOperationException(prefix + $" with id {effect.instanceId} is not found on unit");
        _effectTree.OnEffectRemoved(effect);
    }

    public virtual UnitState CreateUnit(UnitRef unitRef, int playerIndex, long seed, long perInstanceSeed, byte sourceGrade, byte sourceLevel)
    {
        // The id depends only on the player, the unit record's class and the two seeds, not on
        // unitRef.id: two different records of one class with equal seeds collide and throw below.
        var id = RandomHelper.Range(0, 2147483647, RandomHelper.CombineSeed(playerIndex, TypesCache.GetSeed(unitRef), seed, perInstanceSeed));
        if (_state.units.ContainsKey(id))
            throw new InvalidOperationException($"Duplicate unit id {id}." + $" unitRef={unitRef.id};" + $" seed={seed};" + $" perInstanceSeed={perInstanceSeed};"
                + "\nMake sure you are not adding unit with same seed and perInstanceSeed parameters.");
        // Merges the record's flags into one mask, which starts both the innate and the current
        // behaviour. The list must not be null, but an empty one gives None.
        var innate = UnitBehaviourFlags.None;
        foreach (var flag in unitRef.innateBehaviours!) innate |= flag;
        var unit = new UnitState
        {
            id = id,
            playerIndex = (byte)playerIndex,
            teamIndex = _state.players[playerIndex].teamIndex,
            unitRef = unitRef,
            activity = UnitActivity.Alive,
            timestampSpawnMs = _state.timestampSimMS,
            spawnParameters = new SpawnParameters(sourceLevel, sourceGrade),
            position = FVector2.zero,
            innateBehaviour = innate,
            behaviour = innate,
        };
        UpdateUnitBaseStats(unit);
        _state.units.Add(id, unit);
        return unit;
    }

    /// <summary>
    /// Sets health to 1 whatever the unit's level, grade or current health, so calling it on a
    /// living unit overwrites its health.
    /// </summary>
    public static void UpdateUnitBaseStats(UnitState unit) => unit.health = Fix64.One;

    public virtual bool SetPauseSimulation(bool pause)
    {
        // Pauses are counted, not switched: after two calls with true, two with false are needed
        // to resume. The passes run only at exactly zero, so each false must pair with an earlier
        // true. Inputs are still applied during a pause.
        _state.pauseCounter += pause ? 1 : -1;
        return true;
    }

    public virtual WorldState state => _state;
    /// <summary>
    /// Once true, AdvanceWorldState skips the passes, though it still applies inputs and advances
    /// the simulated time.
    /// </summary>
    public virtual bool isAllFinished => _state.phase == WorldPhase.Finished;
    public virtual ILevelManager levelManager { get; }
    public virtual IEffectExecutionTree effectTree => _effectTree;
    public virtual EffectModifierQueryVariants modifiers { get; }
    public virtual IExpressionEvaluator evaluator { get; }
    public virtual IReadOnlyList<PlayerState> players => _players;

    public virtual UnitState GetUnit(int unitId) =>
        _state.units.TryGetValue(unitId, out var unit) ? unit : throw new InvalidOperationException($"Couldn't find unit {unitId}");

    /// <summary>
    /// The unit is usable only when this returns true; the null warning is suppressed, so the
    /// compiler will not remind the caller.
    /// </summary>
    public virtual bool TryGetUnit(int unitId, out UnitState unit) => _state.units.TryGetValue(unitId, out unit!);

    public virtual Fix64 GetTimerTime() => _state.timer.time;

    /// <summary>A whole number from a fractional bonus: near-whole values snap, others round up with the fraction's chance.</summary>
    public static int CollapseBonus(float value, long seed)
    {
        // Floor rounds towards negative infinity, so the fraction is never negative: 2.5 gives 2
        // or 3 at 50 percent each, and -1.25 gives -2 with a 75 percent chance of -1. By the
        // snapping below, 2.97 is 3 and 2.03 is 2.
        var whole = MathF.Floor(value);
        var fraction = value - whole;
        if (fraction <= 0.05f) return (int)whole;
        if (fraction >= 0.95f) return (int)whole + 1;
        return RandomHelper.Chance(fraction * 100f, seed) ? (int)whole + 1 : (int)whole;
    }

    /// <summary>
    /// Looks up the player array through the world on each access, so a reference taken before
    /// Reset shows the new state's players afterwards. An enumeration already under way stays on
    /// the old array.
    /// </summary>
    private sealed class PlayersView : IReadOnlyList<PlayerState>
    {
        private readonly World _world;

        public PlayersView(World world) => _world = world;

        public PlayerState this[int index] => _world._state.players[index];
        public int Count => _world._state.players.Length;
        public IEnumerator<PlayerState> GetEnumerator() => ((IEnumerable<PlayerState>)_world._state.players).GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/*
 * Builds a complete simulation from a handful of records made in code, so that a test can step a
 * small world and inspect or change it directly. The constructor wires records, parameters,
 * completion settings and optional searchers into a FullSimulation, then makes State and a World
 * over that same State. Create stops there, with no units yet; Started adds a step of zero length,
 * which makes the player units. Later calls to Step advance State in place, so what a test reads
 * from it is current.
 */
using Brask.Simulation.Fixtures;

namespace Brask.Simulation.Tests;

/// <summary>A small match for one test: players with their units, the given records, 25 ms steps.</summary>
internal sealed class Sim
{
    /// <summary>
    /// The default phase mask for records made by Effect, so that the world phase does not keep
    /// them from running unless a test asks for it.
    /// </summary>
    public const WorldPhase AllPhases = WorldPhase.Active | WorldPhase.CompletionAwait | WorldPhase.Completion | WorldPhase.Finished | WorldPhase.ResultAwait;

    private Sim(int players, IEnumerable<EntityRef> records, float completionDelay, List<EffectRef>[]? globalEffects, Brask.Core.Portable.FuncVisitor<SearchEffectBaseRef, IUnitSearcher>? searchers)
    {
        UnitRecord = new UnitRef { id = new EntityRefId("unit"), tags = ["hero"], innateBehaviours = [UnitBehaviourFlags.GoodMood] };
        Config = new GameplayConfigRef { id = new EntityRefId("config"), startCoins = 20, completionParams = "completion" };
        Mission = new MissionRef { id = new EntityRefId("mission") };
        // The given records come first and the fixed ones after them. The rewards record is needed
        // by the result receiver, which fails on construction without one.
        Reference = new RecordSet("test", records.Concat(new EntityRef[] { UnitRecord, Config, Mission, new MatchmakingRewardsRef { id = new EntityRefId("rewards") } }));
        Parameters = new SimulationParameters
        {
            players = Enumerable.Range(0, players).Select(p => new SimulationPlayerParameters
            {
                nickName = "p" + p, unitRef = UnitRecord, globalEffects = globalEffects?[p] ?? [],
            }).ToArray(),
            missionRef = Mission,
            configRef = Config,
        };
        Completion = new MissionCompletionParams { delayBeforeAutoCollection = completionDelay, delayAfterAutoCompletion = 0.5f };
        // The loader knows only the path set in Config above. Changing that path later does not
        // affect this simulation, which has already done its lookup.
        Full = new FullSimulationFactory().Create(Parameters, new LevelData(), Reference, new SimulationOptions
        {
            completionParamsLoader = path => path == "completion" ? Completion : null,
            unitSearchers = searchers,
        });
        // Simulated time starts at 1000 ms, so one default step leads to 1025, the base of the
        // times that tests expect.
        State = Full.initialWorldStateFactory.Create(1000);
        World = Full.worldFactory(State);
    }

    /// <summary>
    /// When given, globalEffects needs an entry for each player, because it is indexed by player
    /// number.
    /// </summary>
    public static Sim Create(int players = 1, IEnumerable<EntityRef>? records = null, float completionDelay = 1f, List<EffectRef>[]? globalEffects = null,
        Brask.Core.Portable.FuncVisitor<SearchEffectBaseRef, IUnitSearcher>? searchers = null) =>
        new(players, records ?? [], completionDelay, globalEffects, searchers);

    /// <summary>Made and stepped once with zero length: the player units exist.</summary>
    public static Sim Started(int players = 1, IEnumerable<EntityRef>? records = null, float completionDelay = 1f, List<EffectRef>[]? globalEffects = null,
        Brask.Core.Portable.FuncVisitor<SearchEffectBaseRef, IUnitSearcher>? searchers = null)
    {
        var sim = Create(players, records, completionDelay, globalEffects, searchers);
        sim.Step(0);
        return sim;
    }

    public UnitRef UnitRecord { get; }
    public GameplayConfigRef Config { get; }
    public MissionRef Mission { get; }
    public RecordSet Reference { get; }
    public SimulationParameters Parameters { get; }
    public MissionCompletionParams Completion { get; }
    public FullSimulation Full { get; }
    public WorldState State { get; }
    public IWorldResetable World { get; }

    /// <summary>
    /// Inputs go to players by position. Missing ones become null and surplus ones are dropped, so
    /// the simulation gets exactly one slot per player. The returned array tells which inputs were
    /// applied.
    /// </summary>
    public InputData?[] Step(int ms = 25, params InputData?[] inputs)
    {
        var slots = new InputData?[State.players.Length];
        for (var i = 0; i < inputs.Length && i < slots.Length; i++) slots[i] = inputs[i];
        return Full.worldSimulation.AdvanceWorldState(State, ms, slots);
    }

    /// <summary>
    /// Needs the start step to have run; before it, the player's unit is not in the world.
    /// </summary>
    public UnitState PlayerUnit(int player = 0) => State.units[State.players[player].unitId];

    /// <summary>A root cast by the player's unit.</summary>
    public CastContext Cast(EffectRef record, int player = 0, long seed = 0) =>
        SimulationUtility.CreateCastContext(record, State.players[player].unitId, player, EffectTrigger.None, seed);

    public void ResolveOn(EffectRef record, int targetId, int player = 0, long seed = 0) =>
        World.ResolveEffectOnTarget(record, targetId, FVector2.zero, FVector2.zero, Cast(record, player, seed));

    public static T Effect<T>(string id, WorldPhase phase = AllPhases) where T : EffectRef, new()
    {
        var record = new T { id = new EntityRefId(id), executionWorldPhase = phase };
        record.CacheReference();
        return record;
    }

    /// <summary>
    /// Filters by T but returns the interface, so callers cast for further members. The sequence is
    /// lazy and reads the world anew on each enumeration.
    /// </summary>
    public IEnumerable<IEffectState> Effects<T>() => State.effects.Values.Where(e => e is T);
}

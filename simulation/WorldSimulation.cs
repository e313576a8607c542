using Brask.Simulation.Effects;

namespace Brask.Simulation;

/// <summary>Builds a world over a state.</summary>
public delegate IWorldResetable WorldFactory(WorldState worldState);

public interface IWorldSimulation
{
    InputData?[] AdvanceWorldState(WorldState worldState, int deltaTimeMS, InputData?[] inputs);
}

/// <summary>One frame: validation, the inputs, then the nine passes in their fixed order.</summary>
public sealed class WorldSimulation : IWorldSimulation
{
    private readonly WorldFactory worldFactory;
    private readonly Simulator_ValidateNonSerializedFields validateNonSerializedFieldsSimulator;
    private readonly ISimulator[] simulators;
    private readonly IWorldInputApplicator inputApplicator;
    private IWorldResetable? world;

    public WorldSimulation(WorldFactory worldFactory, Simulator_UnitModifiers unitModifiers, Simulator_Effects effects, Simulator_UnitLifecycle unitLifecycle,
        Simulator_Stats stats, Simulator_ValidateNonSerializedFields validate, Simulator_EndGame endGame, Simulator_Timer timer, Simulator_Events events,
        Simulator_Initializer initializer, Simulator_PlayerStatistics playerStatistics, IWorldInputApplicator inputApplicator)
    {
        this.worldFactory = worldFactory;
        validateNonSerializedFieldsSimulator = validate;
        simulators = [initializer, events, unitModifiers, timer, unitLifecycle, effects, playerStatistics, endGame, stats];
        this.inputApplicator = inputApplicator;
    }

    public IReadOnlyList<ISimulator> Simulators => simulators;

    public InputData?[] AdvanceWorldState(WorldState worldState, int deltaTimeMS, InputData?[] inputs)
    {
        if (world is null) world = worldFactory(worldState);
        else world.Reset(worldState);
        validateNonSerializedFieldsSimulator.Simulate(world, Fix64.Zero);
        var applied = inputApplicator.ApplyInputs(worldState, inputs);
        if (worldState.pauseCounter != 0) return applied;
        var dt = Fix64.FromInt32(deltaTimeMS) / Fix64.FromInt32(1000);
        worldState.timestampSimMS += deltaTimeMS;
        if (dt < Fix64.Zero || world.isAllFinished) return applied;
        foreach (var simulator in simulators) simulator.Simulate(world, dt);
        return applied;
    }
}

/// <summary>The one start of a match: the clock is read once and the state it seeds is the one every later step changes.</summary>
public static class MatchStart
{
    /// <summary>Creates the initial state at <paramref name="nowMS"/>'s one reading and runs the zero-length step that sets it up.</summary>
    public static WorldState CreateInitialWorld(FullSimulation simulation, Func<int> nowMS)
    {
        var state = simulation.initialWorldStateFactory.Create(nowMS());
        simulation.worldSimulation.AdvanceWorldState(state, 0, new InputData?[state.players.Length]);
        return state;
    }
}

/// <summary>What a gameplay needs of its simulation.</summary>
public readonly struct FullSimulation
{
    public FullSimulation(IInitialWorldStateFactory initialWorldStateFactory, IWorldSimulation worldSimulation, WorldFactory worldFactory, ILevelManager levelManager)
    {
        this.initialWorldStateFactory = initialWorldStateFactory;
        this.worldSimulation = worldSimulation;
        this.worldFactory = worldFactory;
        this.levelManager = levelManager;
    }

    public IInitialWorldStateFactory initialWorldStateFactory { get; }
    public IWorldSimulation worldSimulation { get; }
    public WorldFactory worldFactory { get; }
    public ILevelManager levelManager { get; }
}

/// <summary>How a simulation is set up beyond its parameters.</summary>
public sealed class SimulationOptions
{
    /// <summary>Loads the completion asset named by the configuration's completionParams; none when it is missing.</summary>
    public Func<string, MissionCompletionParams?> completionParamsLoader { get; init; } = _ => null;

    /// <summary>Search record classes with their unit searchers; empty unless a caller brings some.</summary>
    public Brask.Core.Portable.FuncVisitor<SearchEffectBaseRef, IUnitSearcher>? unitSearchers { get; init; }
}

/// <summary>
/// Builds one simulation in a "Simulation" scope of its own container and hands out what a gameplay needs of it;
/// disposing the factory closes the scope of its last build.
/// </summary>
public sealed class FullSimulationFactory : IDisposable
{
    private IDisposable? innerDisposable;
    private readonly SimulationOptions? _options;

    public FullSimulationFactory()
    {
    }

    /// <summary>A factory whose simulations take what the portable layer cannot reach (the engine's loader) from the options.</summary>
    public FullSimulationFactory(SimulationOptions options) => _options = options;

    public FullSimulation Create(SimulationParameters parameters, LevelData levelData, IReference reference, SimulationOptions? options = null)
    {
        options ??= _options;
        var container = new SimulationContainer();
        SimulationRegistrator.RegisterSimulation(container.Scope(SimulationRegistrator.ScopeName), parameters, levelData, reference, options ?? new SimulationOptions());
        var scope = container.OpenScope(SimulationRegistrator.ScopeName);
        innerDisposable = scope;
        return new FullSimulation(scope.Resolve<IInitialWorldStateFactory>(), scope.Resolve<IWorldSimulation>(), scope.Resolve<WorldFactory>(), scope.Resolve<ILevelManager>());
    }

    public void Dispose()
    {
        innerDisposable?.Dispose();
        innerDisposable = null;
    }
}

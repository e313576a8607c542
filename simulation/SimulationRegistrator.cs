/*
 * Describes how the objects of one match are built. RegisterSimulation only stores build
 * functions; nothing is constructed until an opened scope resolves it, so the entries may refer to
 * ones registered further down. Resolving IWorldSimulation pulls in the simulators, which pull in
 * their own dependencies, and all share the instances of that scope. The functions capture the
 * arguments of the call, so a configuration belongs to one match, and a second call on it throws
 * for the repeated types.
 */
using Brask.Simulation.Effects;

namespace Brask.Simulation;

/// <summary>The registrations of the "Simulation" scope: everything one match's simulation is made of.</summary>
public static class SimulationRegistrator
{
    public const string ScopeName = "Simulation";

    /// <param name="options">
    /// What the platform brings: the loader of the completion asset (the engine's resource loader, which portable
    /// code cannot reach) and the unit searchers.
    /// </param>
    public static void RegisterSimulation(ISimulationScopeConfiguration c, SimulationParameters parameters, LevelData levelData, IReference reference,
        SimulationOptions options)
    {
        // Where no type argument is given, the entry's key is the static type the function
        // returns, and Resolve must ask for exactly that type.
        c.Register(_ => parameters);
        c.Register(_ => levelData);
        c.Register(_ => reference);
        // First takes the first record in the reference data's order and throws if there is none.
        // Entries that read parameters.configRef use the record the match was started with
        // instead.
        c.Register(s => s.Resolve<IReference>().GetAll<GameplayConfigRef>().First());
        c.Register<IWorldSimulation>(s => new WorldSimulation(s.Resolve<WorldFactory>(), s.Resolve<Simulator_UnitModifiers>(), s.Resolve<Simulator_Effects>(),
            s.Resolve<Simulator_UnitLifecycle>(), s.Resolve<Simulator_Stats>(), s.Resolve<Simulator_ValidateNonSerializedFields>(), s.Resolve<Simulator_EndGame>(),
            s.Resolve<Simulator_Timer>(), s.Resolve<Simulator_Events>(), s.Resolve<Simulator_Initializer>(), s.Resolve<Simulator_PlayerStatistics>(),
            s.Resolve<IWorldInputApplicator>()));
        c.Register<IGameplayConditionChecker>(s => new GameplayConditionChecker(s.Resolve<SimulationParameters>().missionRef));
        c.Register<IInitialWorldStateFactory>(s => new InitialWorldStateFactory(s.Resolve<SimulationParameters>(), s.Resolve<ILevelManager>(), s.Resolve<IExpressionEvaluator>()));
        c.Register<IWorldInputApplicator>(s => new WorldCheatInputApplicator(s.Resolve<WorldFactory>(), s.Resolve<SimulationParameters>()));
        c.Register(_ => new Simulator_ValidateNonSerializedFields());
        c.Register(s => new Simulator_Initializer(s.Resolve<SimulationParameters>(), s.Resolve<GameplayConfigRef>(), s.Resolve<ILevelManager>()));
        c.Register(_ => new Simulator_PlayerStatistics(parameters.configRef));
        c.Register(_ => new Simulator_Timer());
        c.Register(_ => new Simulator_UnitModifiers());
        c.Register(_ => new Simulator_UnitLifecycle());
        c.Register(_ => new Simulator_Stats());
        c.Register(s =>
        {
            var config = s.Resolve<GameplayConfigRef>();
            // The asset is loaded on the first resolution of Simulator_EndGame, once per scope,
            // not at registration.
            var completion = options.completionParamsLoader(config.completionParams!);
            return new Simulator_EndGame(s.Resolve<IGameplayConditionChecker>(), parameters.missionRef, config, completion);
        });
        c.Register(s => new Simulator_Effects(s.Resolve<IEffectSimulatorResolver>()));
        c.Register<IExpressionEvaluator>(s => new ExpressionEvaluator(s.Resolve<SimulationParameters>()));
        // The type argument is needed so that the inner lambda becomes a WorldFactory. The level
        // manager is resolved once, when the factory is built, but the evaluator and the reference
        // data are resolved at each call. The factory therefore works only while its scope is
        // open: after Dispose, Resolve throws.
        c.Register<WorldFactory>(s =>
        {
            var levelManager = s.Resolve<ILevelManager>();
            return ws => new World(ws, levelManager, parameters.configRef, s.Resolve<IExpressionEvaluator>(), s.Resolve<IReference>(), parameters.missionRef);
        });
        // Without searchers from the platform, a new visitor takes their place, so the resolver
        // does not get null.
        c.Register<IEffectSimulatorResolver>(_ => new EffectSimulatorResolver(parameters.configRef,
            options.unitSearchers ?? new Brask.Core.Portable.FuncVisitor<SearchEffectBaseRef, IUnitSearcher>()));
        c.Register<ILevelManager>(s => new LevelManager(s.Resolve<LevelData>(), parameters.missionRef));
        c.Register(_ => new Simulator_Events());
    }
}

using Brask.Game.App.Prefs;
using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Model;
using Brask.Rules.Match;
using Portable.Reference;

namespace Brask.Game.Meta.Scope;

public enum SimuationType
{
    Offline = 0,
    ServerAuth = 1,
    Replay = 2,
}

/// <summary>The start values of one run, as the battle starter sets them.</summary>
public sealed record GameplayStartupParameters
{
    public SimuationType simulationType { get; init; } = SimuationType.Offline;
    public int selfIndex { get; init; }
    /// <summary>What a lockstep gameplay's world is made from; the region run does not read it.</summary>
    public Brask.Simulation.SimulationParameters simulationParameters { get; init; }
    /// <summary>Rewards the lockstep gameplay's emulated results hand out, summed per id.</summary>
    public IReadOnlyList<Dictionary<Brask.Reference.EntityRefId, long>> fakeRewards { get; init; } = [];
    public byte[]? debugInitialWorldStateOverrideSerialized { get; init; }
    /// <summary>Set only by the lockstep tutorial starter; a run without it is an ordinary run.</summary>
    public GameplayTutorialStepRef? tutorialGameplayRef { get; init; }
    public SystemConfigRef? systemConfig { get; init; }
    public Brask.Simulation.LevelData? levelData { get; init; }
    public MatchContext matchContext { get; init; } = new();
}

/// <summary>Settles lives, counters and tutorial progress once a run is over; shows nothing.</summary>
public delegate Task ShowEndGameDefaultFlow(GameplayStartupParameters startupParams, GameplayResult gameResult);

public static class EndGameFlow
{
    public static ShowEndGameDefaultFlow Create(Func<IMetaModel> meta, Func<LocalClientPersistentSettings> settings) => (startupParams, gameResult) =>
    {
        try
        {
            var model = meta();
            model.lives.HoldLives(false);
            // A run without its own result record fails the flow here, before any counter or step changes.
            var own = gameResult.resultRecords[startupParams.selfIndex];
            if (startupParams.tutorialGameplayRef is not { } step) settings().RealOnlineMissionsPlayedCount++;
            else if (!own.abandoned) model.tutorial.FinishGameplayStep(step);
            model.tutorial.UpdateTutorialScenariosWithCompleted(gameResult.completedScenarios ?? new List<Portable.Reference.Gameplay.Director.ScenarioRef>());
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    };
}

using Brask.Game.App.Prefs;
using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Model;
using Brask.Rules.Match;
using Brask.Simulation;
using Portable.Reference;

namespace Brask.Game.Meta.Scope;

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
            model.tutorial.UpdateTutorialScenariosWithCompleted(gameResult.completedScenarios!);
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    };
}

using Brask.Simulation;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Scope;
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;
using Portable.Reference;

namespace Brask.Game.Ui.Meta.TutorialSequences;

public interface ITutorialParameters
{
    GameplayStartupParameters CreateParams(GameplayTutorialStepRef step);
}

/// <summary>
/// Builds a gameplay tutorial step's run: a local, offline match named "tut_" and the step's id, its simulation
/// parameters taken from the started match, whose rewards are the step's. Only the lockstep tutorial starter asks
/// for it, and no run of this game uses that starter.
/// </summary>
public sealed class TutorialParameters : ITutorialParameters
{
    private readonly IMetaModel _metaModel;
    private readonly IPlayRules _playRules;

    public TutorialParameters(IMetaModel metaModel, IPlayRules playRules)
    {
        _metaModel = metaModel;
        _playRules = playRules;
    }

    public GameplayStartupParameters CreateParams(GameplayTutorialStepRef step)
    {
        var match = new MatchContext { matchId = "tut_" + step.id.id };
        var start = new StartGameContext { MatchContext = match, contentId = "", CheatContext = null };
        // The step names its mission: an empty mission id would name no record of the reference data.
        var mission = step.missionRef?.id ?? EntityRefId.Null;
        // Only the client's own rule set goes in; any other leaves the player's entry empty.
        var started = (StartMatchContext)PlayerMatchmakingRules.ProcessStartMatch(mission, new[] { "" }, new IStartPlayerContext[] { start },
            new PlayRules[] { (_playRules as PlayRules)! });
        return new GameplayStartupParameters
        {
            simulationType = SimuationType.Offline,
            selfIndex = 0,
            simulationParameters = started.ExtractSimulationParameters(_playRules.reference),
            fakeRewards = new[] { new Dictionary<EntityRefId, long>(step.rewards ?? new Dictionary<EntityRefId, long>()) },
            debugInitialWorldStateOverrideSerialized = null,
            tutorialGameplayRef = step,
            systemConfig = _metaModel.configRef.systemConfigRef,
            levelData = null,
            matchContext = match,
        };
    }
}

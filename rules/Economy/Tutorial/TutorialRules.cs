/*
 * Records which tutorial steps and tutorial scenarios are done, in lists held by the game state.
 * Finishing a step of either kind ends in the private Finish, which stores the id, raises an event
 * and stamps the finish time; only gameplay steps give rewards on the way. The constructor
 * prepares the state before anything else reads it, because the other methods use it without null
 * checks.
 */
using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Ostra.Pravik.Core.Types;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Rules.Economy.Tutorial;

public interface ITutorialRules
{
    bool HasFinishedTutorial();
    bool HasFinishedGameplayStep(GameplayTutorialStepRef step);
    bool HasFinishedMetaStep(TutorialMetaStepRef step);
    void FinishGameplayStep(GameplayTutorialStepRef step);
    void FinishMetaStep(TutorialMetaStepRef step);
    List<EntityRefId> GetCompletedTutorialScenarios();
    void UpdateCompletedTutorialScenarios(IEnumerable<ScenarioRef> completedScenarios);
}

/// <summary>Finished tutorial steps, the rewards of gameplay steps and the tutorial battle scenarios completed.</summary>
public sealed class TutorialRules : ITutorialRules
{
    // This build lists no gameplay or meta steps, so "every step finished" always holds.
    private static readonly IReadOnlyList<EntityRefId> AllGameplaySteps = Array.Empty<EntityRefId>();
    private static readonly IReadOnlyList<EntityRefId> AllMetaSteps = Array.Empty<EntityRefId>();

    private readonly IPlayRules _playRules;
    private readonly IEventReceiver _eventReceiver;
    private readonly ITimeOperations _timeOps;
    /// <summary>
    /// Caches a positive answer for the life of this object and is not saved; a negative one is
    /// worked out again on the next call.
    /// </summary>
    private bool hasFinishedTutorial;

    public TutorialRules(IPlayRules playRules, TutorialConfigRef? config, IEventReceiver eventReceiver, ITimeOperations timeOps)
    {
        _playRules = playRules;
        _eventReceiver = eventReceiver;
        _timeOps = timeOps;
        EnsureState();
        _playRules.eventReceiverRegistry.RegisterReceiver(new TutorialEventReceiver(this, config));
    }

    private TutorialState State => _playRules.gameState.tutorial!;

    /// <summary>
    /// Fills only what is missing, so saved progress survives. The minimum finish time marks the
    /// tutorial as unfinished for PersistentRules, where counters that start at the tutorial's end
    /// then let no time pass.
    /// </summary>
    private void EnsureState()
    {
        var state = _playRules.gameState.tutorial ?? new TutorialState { finishTime = _timeOps.MinValue() };
        state.finishedTutorials ??= new List<EntityRefId>();
        state.completedTutorialScenarios ??= new List<EntityRefId>();
        _playRules.gameState.tutorial = state;
    }

    public bool HasFinishedTutorial()
    {
        if (hasFinishedTutorial) return true;
        hasFinishedTutorial = AllStepsFinished();
        return hasFinishedTutorial;
    }

    /// <summary>
    /// An empty step list passes its loop without a test, so with both lists empty the result is
    /// true whatever has been stored.
    /// </summary>
    private bool AllStepsFinished()
    {
        var finished = State.finishedTutorials;
        foreach (var id in AllGameplaySteps)
            if (!finished.Contains(id)) return false;
        foreach (var id in AllMetaSteps)
            if (!finished.Contains(id)) return false;
        return true;
    }

    /// <summary>
    /// Gameplay and meta steps share one list, so their ids must differ or finishing one would mark
    /// the other.
    /// </summary>
    public bool HasFinishedGameplayStep(GameplayTutorialStepRef step) => State.finishedTutorials.Contains(step.id);

    public bool HasFinishedMetaStep(TutorialMetaStepRef step) => State.finishedTutorials.Contains(step.id);

    public void FinishGameplayStep(GameplayTutorialStepRef step)
    {
        if (HasFinishedGameplayStep(step))
            throw new InvalidOperationException(PravikString.Format("Tutorial gameplay step '{0}' is already finished", step.id.id));
        // Rewards come before the step is recorded: if applying them throws, the step remains
        // unfinished.
        if (step.rewards is { Count: > 0 }) _playRules.inventory.Apply(step.rewards);
        if (step.hiddenRewards is { Count: > 0 }) _playRules.inventory.Apply(step.hiddenRewards);
        Finish(step.id);
    }

    public void FinishMetaStep(TutorialMetaStepRef step)
    {
        if (HasFinishedMetaStep(step))
            throw new InvalidOperationException(PravikString.Format("Tutorial meta step '{0}' is already finished", step.id.id));
        Finish(step.id);
    }

    private void Finish(EntityRefId id)
    {
        // Added before the event goes out, so receivers that ask already see the step as finished.
        State.finishedTutorials.Add(id);
        // Raised for gameplay steps too.
        _eventReceiver.OnTutorialMetaStepFinished(id);
        // Runs after the event, so receivers still see the earlier finish time. As the condition
        // holds with empty step lists, each finished step moves the time to now, and with it the
        // start of the counters that depend on it.
        if (AllStepsFinished()) State.finishTime = _playRules.timeContext.utcTime;
    }

    /// <summary>
    /// Hands out the list held in the state, not a copy, so changes made by a caller change the
    /// saved progress.
    /// </summary>
    public List<EntityRefId> GetCompletedTutorialScenarios() => State.completedTutorialScenarios;

    public void UpdateCompletedTutorialScenarios(IEnumerable<ScenarioRef> completedScenarios)
    {
        // Only scenarios that some room names as its tutorial count; a set keeps the lookup cheap
        // and absorbs rooms sharing one.
        var tutorialScenarios = new HashSet<EntityRefId>();
        foreach (var room in _playRules.reference.GetAll<RoomRef>())
            if (room.tutorialScenario is not null) tutorialScenarios.Add(room.tutorialScenario.id);
        var completed = State.completedTutorialScenarios;
        // Ids are only ever added, and known ones are skipped, so passing the same scenarios again
        // changes nothing: with A stored, passing A and B adds just B if both are tutorial
        // scenarios.
        foreach (var scenario in completedScenarios)
            if (tutorialScenarios.Contains(scenario.id) && !completed.Contains(scenario.id)) completed.Add(scenario.id);
    }
}

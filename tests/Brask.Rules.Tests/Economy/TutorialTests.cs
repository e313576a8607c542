/*
 * Follows the tutorial record from its creation to finished steps and completed scenarios.
 * Building a rule set creates the record, or fills in its missing lists, before any step can be
 * finished. Finishing a step writes to that record, and a gameplay step can also pay items into
 * the inventory and notify registered receivers. Finishing the same step again throws.
 */
using Brask.Reference;
using Brask.Rules.State;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Economy;

public class TutorialTests
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_rule_set_makes_the_tutorial_record_and_finishing_a_step_sets_the_finish_time()
    {
        var (state, reference) = EconomyData.NewPlayer();
        Assert.Null(state.tutorial);
        var rules = EconomyData.Rules(state, reference, 5);
        // A fresh record carries the Unix epoch as its finish time, and with it the tutorial
        // already counts as finished.
        Assert.Equal(Epoch, state.tutorial!.finishTime);
        Assert.Empty(state.tutorial.finishedTutorials);
        Assert.True(rules.tutorial.HasFinishedTutorial());

        var receiver = new RecordingReceiver();
        // The receiver has to be registered before the step is finished, or it would miss the
        // event.
        rules.eventReceiverRegistry.RegisterReceiver(receiver);
        var empty = reference.Get<GameplayTutorialStepRef>(new("id_tutorial_empty"));
        rules.tutorial.FinishGameplayStep(empty);

        Assert.True(rules.tutorial.HasFinishedGameplayStep(empty));
        Assert.Equal(new[] { "step id_tutorial_empty" }, receiver.events);
        Assert.Equal(Instant.AddSeconds(5), state.tutorial.finishTime);
        // This step carries no rewards, so the coins stay at the starting 100.
        Assert.Equal(100, state.persistent[EconomyData.Coins].count);
    }

    [Fact]
    public void A_gameplay_step_pays_its_rewards_and_its_hidden_rewards()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        rules.tutorial.FinishGameplayStep(reference.Get<GameplayTutorialStepRef>(new("id_tutorial_fight")));
        // The 100 starting coins grow by 7.
        Assert.Equal(107, state.persistent[EconomyData.Coins].count);
        Assert.Equal(6, state.persistent[EconomyData.Gems].count);

        var again = Assert.Throws<InvalidOperationException>(() => rules.tutorial.FinishGameplayStep(reference.Get<GameplayTutorialStepRef>(new("id_tutorial_fight"))));
        Assert.Equal("Tutorial gameplay step 'id_tutorial_fight' is already finished", again.Message);
        // The repeat is refused before anything is paid, so the coins are still 107.
        Assert.Equal(107, state.persistent[EconomyData.Coins].count);
    }

    [Fact]
    public void A_meta_step_finishes_once()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        var step = reference.Get<TutorialMetaStepRef>(new("id_tutorial_meta"));
        rules.tutorial.FinishMetaStep(step);
        Assert.True(rules.tutorial.HasFinishedMetaStep(step));
        var again = Assert.Throws<InvalidOperationException>(() => rules.tutorial.FinishMetaStep(step));
        Assert.Equal("Tutorial meta step 'id_tutorial_meta' is already finished", again.Message);
        Assert.Equal(new[] { step.id }, state.tutorial!.finishedTutorials);
    }

    [Fact]
    public void Only_new_tutorial_scenarios_are_recorded()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        var tutorial = reference.Get<ScenarioRef>(new("id_scenario_tutorial"));
        var plain = reference.Get<ScenarioRef>(new("id_scenario_plain"));

        // The plain scenario is skipped and the repeated tutorial one is stored once; the second
        // call below adds nothing either.
        rules.tutorial.UpdateCompletedTutorialScenarios(new[] { plain, tutorial, tutorial });
        Assert.Equal(new[] { tutorial.id }, rules.tutorial.GetCompletedTutorialScenarios());
        rules.tutorial.UpdateCompletedTutorialScenarios(new[] { tutorial, plain });
        // The getter hands out the state's own list, not a copy, so a caller that edits the result
        // edits the saved state.
        Assert.Same(state.tutorial!.completedTutorialScenarios, rules.tutorial.GetCompletedTutorialScenarios());
        Assert.Single(state.tutorial.completedTutorialScenarios);
    }

    [Fact]
    public void A_tutorial_record_without_lists_gets_empty_ones()
    {
        var (state, reference) = EconomyData.NewPlayer();
        // Only the lists are filled in; the existing finish time must survive, or a returning
        // player would fall back to the epoch.
        state.tutorial = new TutorialState { finishTime = Instant };
        EconomyData.Rules(state, reference);
        Assert.Empty(state.tutorial.finishedTutorials);
        Assert.Empty(state.tutorial.completedTutorialScenarios);
        Assert.Equal(Instant, state.tutorial.finishTime);
    }
}

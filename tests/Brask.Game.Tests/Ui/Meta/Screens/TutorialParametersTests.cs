/*
 * Checks how TutorialParameters.CreateParams turns a gameplay tutorial step from the reference
 * data into the parameters of an offline match. A MetaRig supplies the meta model and the rules,
 * and is disposed after each test. One test reads the finished parameters; the other swaps the
 * rule set to show when the player's entry gets filled.
 */
using Brask.Game.Meta.Scope;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Rules.Match;
using Portable.Reference;
using Brask.Simulation;

namespace Brask.Game.Tests.Ui.Meta.Screens;

public sealed class TutorialParametersTests : IDisposable
{
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_gameplay_tutorial_step_starts_an_offline_match_named_after_it_with_its_rewards()
    {
        var step = MetaRig.Reference.GetAll<GameplayTutorialStepRef>().First();
        var parameters = new TutorialParameters(_rig.Meta, _rig.Rules).CreateParams(step);
        Assert.Equal("tut_" + step.id.id, parameters.matchContext.matchId);
        Assert.Equal(SimuationType.Offline, parameters.simulationType);
        Assert.Equal(0, parameters.selfIndex);
        Assert.Same(step, parameters.tutorialGameplayRef);
        Assert.Same(_rig.Meta.configRef.systemConfigRef, parameters.systemConfig);
        // Assert.Single also returns the one element, so this checks both that there is a single
        // entry and that it equals the step's rewards.
        Assert.Equal(step.rewards, Assert.Single(parameters.fakeRewards));
        Assert.Null(parameters.debugInitialWorldStateOverrideSerialized);
        Assert.Null(parameters.levelData);
        // The simulation's parameters come from the started match: one player, the step's mission.
        Assert.Single(parameters.simulationParameters.players!);
        Assert.Equal(step.missionRef!.id, parameters.simulationParameters.missionRef!.id);
    }

    /// <summary>
    /// DispatchProxy derives a class from this one at run time, so it has to stay unsealed and keep
    /// a parameterless constructor.
    /// </summary>
    public class EmptyRules : System.Reflection.DispatchProxy
    {
        protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args) => null;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_clients_own_rule_set_fills_the_players_entry(bool ownRules)
    {
        var step = MetaRig.Reference.GetAll<GameplayTutorialStepRef>().First();
        // The proxy satisfies IPlayRules without being the client's own rule set, and its Invoke
        // answers with null.
        var rules = ownRules ? _rig.Rules : System.Reflection.DispatchProxy.Create<Brask.Rules.RuleSet.IPlayRules, EmptyRules>();
        var parameters = new TutorialParameters(_rig.Meta, rules);
        if (ownRules)
        {
            Assert.Single(parameters.CreateParams(step).simulationParameters.players!);
            return;
        }
        // The empty entry reaches the matchmaking rules, which read it first.
        var error = Assert.Throws<NullReferenceException>(() => parameters.CreateParams(step));
        // The exception type alone could come from anywhere, so the stack trace ties the failure
        // to ProcessStartMatch.
        Assert.Contains(nameof(PlayerMatchmakingRules.ProcessStartMatch), error.StackTrace);
    }
}

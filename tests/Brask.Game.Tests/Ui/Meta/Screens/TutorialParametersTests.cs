using Brask.Game.Meta.Scope;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Rules.Match;
using Portable.Reference;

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
        Assert.Equal("tut_" + step.id.id, parameters.startup.matchContext.matchId);
        Assert.Equal(SimuationType.Offline, parameters.startup.simulationType);
        Assert.Equal(0, parameters.startup.selfIndex);
        Assert.Same(step, parameters.startup.tutorialGameplayRef);
        Assert.Same(_rig.Meta.configRef.systemConfigRef, parameters.startup.systemConfig);
        Assert.Same(step.rewards, Assert.Single(parameters.fakeRewards));
        var started = Assert.IsType<StartMatchContext>(parameters.startMatch);
        Assert.Same(parameters.startup.matchContext, started.matchContext);
        Assert.Single(started.players!);
    }
}

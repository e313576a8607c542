/*
 * Checks that the behaviour copies an animator makes get OnDestroy once each, both on Rebind and
 * when its object is destroyed.
 */
using Platform.Engine.Animation;

namespace Platform.Engine.Tests.Animation;

public sealed class StateBehaviourDestroyTests : IDisposable
{
    private sealed class Counted : StateMachineBehaviour
    {
        public List<Counted> Destroyed = new();
        public override void OnDestroy() => Destroyed.Add(this);
    }

    private readonly AnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_animators_behaviour_copies_are_destroyed_once_when_it_starts_over_and_when_it_goes()
    {
        var destroyed = new List<Counted>();
        // The copies carry the same list reference as this authored behaviour, so they report to
        // the local list.
        _f.State("A", loop: true).AddStateMachineBehaviour<Counted>().Destroyed = destroyed;
        var animator = _f.Start();
        animator.Update(0.1f);
        Assert.Empty(destroyed);

        // Starting over makes new copies; the old one goes.
        animator.Rebind();
        animator.Update(0.1f);
        var first = Assert.Single(destroyed);

        EngineObject.Destroy(_f.Root);
        // Destroy is deferred, so a frame must run before the second copy is gone.
        _f.World.Step(1, 0.1);
        Assert.Equal(2, destroyed.Count);
        Assert.NotSame(first, destroyed[1]);
    }
}

/*
 * Checks how a composite event receiver delivers events while its own list of receivers is being
 * changed. Counting receivers record their ticks and can run a callback inside the dispatch, which
 * is how the tests add, remove, raise a nested event or throw halfway through one. The results are
 * then read from the tick counts, the composite's receivers and its lock flag.
 */
using Brask.Rules.RuleSet;
using Brask.Rules.State;

namespace Brask.Rules.Tests.RuleSet;

public class DispatcherTests
{
    private sealed class Counting : EventReceiverBase
    {
        public int ticks;
        /// <summary>
        /// Runs after the count is raised, so a callback that throws or raises a nested tick still
        /// leaves its own tick counted.
        /// </summary>
        public Action? onTick;

        public override void OnTimeTick(long epochMilliseconds)
        {
            ticks++;
            onTick?.Invoke();
        }
    }

    [Fact]
    public void A_receiver_added_during_a_dispatch_hears_only_the_next_event()
    {
        var composite = new CompositeEventReceiver();
        var late = new Counting();
        var first = new Counting();
        first.onTick = () => composite.Add(late);
        composite.Add(first);

        composite.OnTimeTick(1);
        // The callback asked for the addition while tick 1 was under way, so it was held back
        // until that dispatch ended.
        Assert.Equal(0, late.ticks);
        composite.OnTimeTick(2);
        Assert.Equal(1, late.ticks);
    }

    [Fact]
    public void A_nested_event_reaches_the_same_receivers_and_changes_wait_for_the_outermost_dispatch()
    {
        var composite = new CompositeEventReceiver();
        var inner = new Counting();
        var outer = new Counting();
        var raised = false;
        outer.onTick = () =>
        {
            composite.Remove(inner);
            // The nested tick runs this callback again, and without the flag it would raise ticks
            // without end.
            if (raised) return;
            raised = true;
            composite.OnTimeTick(0);
        };
        composite.Add(outer);
        composite.Add(inner);

        composite.OnTimeTick(1);
        // Tick 1 reaches outer, which asks for the removal and raises tick 0. Inner hears tick 0,
        // then the rest of tick 1, which makes 2. The removal applies only after that.
        Assert.Equal(2, inner.ticks);
        Assert.DoesNotContain(inner, composite.receivers);
    }

    [Fact]
    public void Adding_twice_keeps_one_entry_and_removing_a_stranger_changes_nothing()
    {
        var composite = new CompositeEventReceiver();
        var receiver = new Counting();
        composite.Add(receiver);
        composite.Add(receiver);
        composite.Remove(new Counting());
        composite.OnTimeTick(1);
        Assert.Equal(1, receiver.ticks);
        Assert.Single(composite.receivers);
    }

    [Fact]
    public void A_throwing_receiver_stops_the_event_and_leaves_the_dispatcher_unlocked()
    {
        var composite = new CompositeEventReceiver();
        var thrower = new Counting { onTick = () => throw new InvalidOperationException("boom") };
        var after = new Counting();
        composite.Add(thrower);
        composite.Add(after);

        Assert.Throws<InvalidOperationException>(() => composite.OnTimeTick(1));
        Assert.Equal(0, after.ticks);
        // The lock has to be released on the exception path too, or later registrations would go
        // on being held back.
        Assert.False(composite.isLocked);

        // Registrations take effect at once again.
        var added = new Counting();
        composite.Add(added);
        Assert.Contains(added, composite.receivers);
    }

    [Fact]
    public void Every_event_reaches_every_receiver()
    {
        var composite = new CompositeEventReceiver();
        var registry = new EventReceiverRegistry(composite);
        var condition = new ConditionStateCounter();
        ConditionStateBase? heard = null;
        var receiver = new ConditionProbe(c => heard = c);
        registry.RegisterReceiver(receiver);
        composite.OnConditionMet(condition);
        Assert.Same(condition, heard);
        registry.UnregisterReceiver(receiver);
        Assert.Empty(composite.receivers);
    }

    private sealed class ConditionProbe : EventReceiverBase
    {
        private readonly Action<ConditionStateBase> _heard;

        public ConditionProbe(Action<ConditionStateBase> heard) => _heard = heard;

        public override void OnConditionMet(ConditionStateBase condition) => _heard(condition);
    }
}

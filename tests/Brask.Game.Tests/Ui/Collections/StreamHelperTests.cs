/*
 * Pins down when the reactive helpers emit and when they release what they made. The stream tests
 * push values by hand through subjects and compare the recorded output, so the order of emission
 * is fixed by the order of the calls. The dictionary tests feed whole snapshots into a managed
 * dictionary and watch its add, remove and replace streams beside the dispose callback. They join
 * the engine collection, which the stream tests do not.
 */
using Brask.Game.Ui.Collections;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Tests.Ui.Collections;

public class StreamHelperTests
{
    [Fact]
    public void And_waits_for_both_and_repeats_equal_results()
    {
        var a = new Subject<bool>();
        var b = new Subject<bool>();
        var seen = new List<bool>();
        // The first true alone gives no result because b has no value yet. After that a push on
        // either side emits again, even when the result is the same: true, true, then false.
        a.And(b).Subscribe(seen.Add);
        a.OnNext(true);
        Assert.Empty(seen);
        b.OnNext(true);
        a.OnNext(true);
        b.OnNext(false);
        Assert.Equal(new[] { true, true, false }, seen);
    }

    [Fact]
    public void Observe_when_holds_the_latest_value_for_the_next_opening()
    {
        var source = new Subject<int>();
        var gate = new Subject<bool>();
        var seen = new List<int>();
        source.ObserveWhen(gate).Subscribe(seen.Add);
        source.OnNext(1);
        source.OnNext(2);
        // Opening the gate lets out 2 alone, since it overwrote 1 while waiting. The second true
        // emits nothing because the held value is already used up, and 3 passes straight through
        // the open gate.
        gate.OnNext(true);
        gate.OnNext(true);
        source.OnNext(3);
        Assert.Equal(new[] { 2, 3 }, seen);
    }

    [Fact]
    public void Observe_when_opened_first_passes_at_once()
    {
        var source = new Subject<int>();
        // The property hands over its true on subscription, so the gate is open before 7 arrives.
        var gate = new ReactiveProperty<bool>(true);
        var seen = new List<int>();
        source.ObserveWhen(gate).Subscribe(seen.Add);
        source.OnNext(7);
        Assert.Equal(new[] { 7 }, seen);
    }

    [Fact]
    public void Poll_repeats_the_latest_value_per_tick()
    {
        var source = new ReactiveProperty<int>(5);
        var ticks = new Subject<long>();
        var seen = new List<int>();
        // Subscribing emits nothing by itself, although the property already holds 5. Each tick
        // then yields one 5, whatever number the tick carries.
        source.Poll(ticks).Subscribe(seen.Add);
        ticks.OnNext(0);
        ticks.OnNext(1);
        ticks.OnNext(2);
        Assert.Equal(new[] { 5, 5, 5 }, seen);
    }

    [Fact]
    public void Switch_disposable_disposes_the_previous_resource_before_making_the_next()
    {
        var log = new List<string>();
        var source = new Subject<string>();
        // The log fixes the order: the old resource is dropped before the factory runs for the
        // next value, so two never overlap. Disposing the subscription drops the last one.
        var subscription = source.SwitchDisposable(x =>
        {
            log.Add("make " + x);
            return Disposable.Create(() => log.Add("drop " + x));
        }).Subscribe(_ => { });
        source.OnNext("a");
        source.OnNext("b");
        subscription.Dispose();
        Assert.Equal(new[] { "make a", "drop a", "make b", "drop b" }, log);
    }

    [Fact]
    public void Serial_disposable_keeps_no_resource_after_disposal()
    {
        var source = new Subject<int>();
        var alive = 0;
        // The counter goes up on creation and down on disposal: 1 after the first value, still 1
        // after the second, and 0 once the holder is disposed.
        var holder = source.ToSerialDisposable(_ => { alive++; return Disposable.Create(() => alive--); });
        source.OnNext(1);
        source.OnNext(2);
        Assert.Equal(1, alive);
        holder.Dispose();
        source.OnNext(3);
        Assert.Equal(0, alive);
    }
}

[Collection(EngineCollection.Name)]
public class ManagedDictionaryTests
{
    [Fact]
    public void Snapshots_remove_before_they_add_and_keep_unchanged_keys()
    {
        var source = new ReactiveProperty<IEnumerable<string>>(new[] { "a", "b" });
        var disposed = new List<string>();
        var updates = 0;
        var dict = source.ToManagedReactiveDictionary(s => s, s => s + "!", (v, _) => { updates++; return v; }, disposed.Add);
        var log = new List<string>();
        dict.ObserveAdd().Subscribe(e => log.Add("add " + e.Key));
        dict.ObserveRemove().Subscribe(e => log.Add("remove " + e.Key));
        // Counting restarts here, so the single update below comes from the second snapshot: b is
        // kept and updated, while c is only created.
        updates = 0;
        source.Value = new[] { "b", "c" };
        Assert.Equal(new[] { "remove a", "add c" }, log);
        Assert.Equal(new[] { "a!" }, disposed);
        Assert.Equal(1, updates);
        Assert.Equal(new[] { "b", "c" }, dict.Keys.OrderBy(k => k));

        log.Clear();
        // Disposal hands the remaining b! and c! to the dispose callback but raises no remove
        // events, so the cleared log stays empty.
        dict.Dispose();
        Assert.Equal(new[] { "a!", "b!", "c!" }, disposed.OrderBy(s => s));
        Assert.Empty(log);
    }

    [Fact]
    public void The_same_snapshot_twice_updates_twice()
    {
        var items = new[] { "a" };
        var subject = new BehaviorSubject<IEnumerable<string>>(items);
        var dict = subject.ToManagedReactiveDictionary(s => s, _ => 1, (v, _) => v + 1);
        var replaces = 0;
        dict.ObserveReplace().Subscribe(_ => replaces++);
        subject.OnNext(items);
        // Sending the same array again is not filtered out. The value starts at 1 on creation and
        // gains one per repeat, which gives 3 and two replace events.
        subject.OnNext(items);
        Assert.Equal(2, replaces);
        Assert.Equal(3, dict["a"]);
    }

    [Fact]
    public void A_duplicate_key_fails_to_the_sender_and_later_snapshots_still_apply()
    {
        var subject = new BehaviorSubject<IEnumerable<string>>(new[] { "a" });
        var dict = subject.ToManagedReactiveDictionary(s => s, s => s);
        // The exception surfaces from OnNext itself. The failed snapshot leaves no trace: a is not
        // removed and b is not added.
        var e = Assert.Throws<ArgumentException>(() => subject.OnNext(new[] { "b", "b" }));
        Assert.Equal("An item with the same key has already been added. Key: b", e.Message);
        Assert.Equal(new[] { "a" }, dict.Keys);
        subject.OnNext(new[] { "c" });
        Assert.Equal(new[] { "c" }, dict.Keys);
    }

    [Fact]
    public void An_item_that_stops_passing_the_filter_leaves()
    {
        var subject = new BehaviorSubject<IEnumerable<int>>(new[] { 1, 2 });
        var disposed = new List<int>();
        var dict = subject.ToManagedReactiveDictionary(i => i > 0, i => Math.Abs(i), i => i, null, disposed.Add);
        // The key of -2 would be 2, but the filter rejects the item, so key 2 counts as absent and
        // its stored value is disposed.
        subject.OnNext(new[] { 1, -2 });
        Assert.Equal(new[] { 2 }, disposed);
        Assert.Equal(new[] { 1 }, dict.Keys);
    }
}

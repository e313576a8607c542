/*
 * Checks where an exception surfaces when it is thrown while a change or a snapshot is being
 * handled. Each test triggers the failure through the source, expects it from that very call and,
 * where contents matter, looks at what the derived collection still holds. RaisedToSource, which
 * comes from BindingRig, must stay empty in these cases; just one test, for an error sent down the
 * snapshot stream itself, expects an entry there.
 */
using Brask.Game.Tests.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Tests.Ui.Collections;

/// <summary>
/// A failure inside a derived collection's or a stream helper's handler leaves the call that changed or published
/// the source; errors of the source stream itself keep going to R3's unhandled-exception handler.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FailureRoutingTests : BindingRig
{
    /// <summary>
    /// Serves as transform and as view model factory: a negative number throws, any other becomes
    /// its text.
    /// </summary>
    private static string Fails(int v) => v < 0 ? throw new InvalidOperationException("bad") : v.ToString();

    /// <summary>
    /// A failed replace leaves the old "1" in its place. With remove and clear the item is already
    /// out of the mirror when the disposer throws, so the contents follow the source despite the
    /// failure.
    /// </summary>
    public static TheoryData<string, string> MirrorCases => new()
    {
        // change of the source [1, 2] | what the mirror holds afterwards
        { "add -1", "1 2" },
        { "replace 0 -1", "1 2" },
        { "remove 1", "1" },
        { "clear", "" },
    };

    [Theory]
    [MemberData(nameof(MirrorCases))]
    public void A_failing_transform_or_disposer_reaches_the_code_that_changed_the_source(string change, string left)
    {
        var src = new ReactiveCollection<int>([1, 2]);
        // The disposer throws for "2" alone, so the add and replace cases can fail only in the
        // transform, and the remove and clear cases only in the disposer.
        var mirror = src.Transform<int, string>(Fails, s => { if (s == "2") throw new InvalidOperationException("bad"); });
        Action act = change.Split(' ') switch
        {
            ["add", var v] => () => src.Add(int.Parse(v)),
            ["replace", var i, var v] => () => src[int.Parse(i)] = int.Parse(v),
            ["remove", var i] => () => src.RemoveAt(int.Parse(i)),
            _ => src.Clear,
        };
        Assert.Equal("bad", Assert.Throws<InvalidOperationException>(act).Message);
        Assert.Equal(left, string.Join(" ", mirror));
        Assert.Empty(RaisedToSource);
    }

    [Fact]
    public void Snapshot_failures_reach_the_publisher_and_leave_the_contents()
    {
        var source = new Subject<IEnumerable<string>>();
        using var follower = source.Follow<string, IEnumerable<string>>();
        source.OnNext(["a", "b"]);
        Assert.Throws<ArgumentNullException>(() => source.OnNext(null!));
        Assert.Equal(new[] { "a", "b" }, follower);

        var bad = new InvalidOperationException("bad");
        var compared = new Subject<IEnumerable<string>>();
        // The throw depends on the new item "z" reaching the comparer as its first argument.
        using var failing = compared.Follow<string, IEnumerable<string>>((x, y) => x == "z" ? throw bad : x == y);
        compared.OnNext(["a"]);
        Assert.Same(bad, Assert.Throws<InvalidOperationException>(() => compared.OnNext(["z"])));
        Assert.Equal(new[] { "a" }, failing);
        Assert.Empty(RaisedToSource);
    }

    [Fact]
    public void A_snapshot_streams_own_error_goes_to_the_unhandled_handler()
    {
        var bad = new InvalidOperationException("bad");
        var source = new Subject<IEnumerable<string>>();
        using var follower = source.Follow<string, IEnumerable<string>>();
        // OnErrorResume passes an error along without a change to the source's contents, so there
        // is no publisher's snapshot to blame.
        source.OnErrorResume(bad);
        Assert.Same(bad, Assert.Single(RaisedToSource));
    }

    [Fact]
    public void Element_view_model_failures_reach_whoever_delivered_the_snapshot_or_the_event()
    {
        var snapshots = new Subject<IEnumerable<int>>();
        using var model = snapshots.ToDisposableSelectionCollection(Fails);
        // The first item converts and the second throws, so the failure comes in the middle of a
        // snapshot.
        Assert.Throws<InvalidOperationException>(() => snapshots.OnNext([1, -1]));

        var src = new ReactiveCollection<int>([1]);
        using var mirrored = src.ToDisposableSelectionCollection(Fails);
        Assert.Throws<InvalidOperationException>(() => src.Add(-1));

        // The disposer is not checked up front; leaving it out fails where it is first needed.
        var target = new SelectionCollectionModel<string>();
        var source = new ReactiveProperty<IEnumerable<int>>([1, 2]);
        // Subscribing delivers [1, 2] at once, which only adds items. The disposer is first wanted
        // when the next value drops the 2.
        using var filled = source.SubscribeSelectionCollection(null, target, Fails, null!);
        Assert.Throws<NullReferenceException>(() => source.Value = [1]);
        Assert.Empty(RaisedToSource);
    }

    [Fact]
    public void Stream_helpers_rethrow_source_and_gate_errors_to_their_senders()
    {
        var bad = new InvalidOperationException("bad");
        var values = new Subject<int>();
        // Unlike a follower, this helper hands an error of its source back to the caller of
        // OnErrorResume.
        using var serial = values.ToSerialDisposable(_ => Disposable.Empty);
        Assert.Same(bad, Assert.Throws<InvalidOperationException>(() => values.OnErrorResume(bad)));

        var source = new Subject<int>();
        var gate = new Subject<bool>();
        using var gated = source.ObserveWhen(gate).Subscribe(_ => { });
        // The error enters through the gate and not the source, and comes back out of the gate's
        // own call.
        Assert.Same(bad, Assert.Throws<InvalidOperationException>(() => gate.OnErrorResume(bad)));
        Assert.Empty(RaisedToSource);
    }

    [Fact]
    public void Managed_dictionary_failures_reach_the_sender_of_the_snapshot()
    {
        // Takes the expected text from a real Dictionary, so the comparison does not depend on the
        // runtime's wording.
        var platform = Assert.Throws<ArgumentException>(() => new Dictionary<string, int> { { "k", 1 }, { "k", 2 } });
        var bad = new InvalidOperationException("bad");
        var source = new BehaviorSubject<IEnumerable<string>>(["a"]);
        using var dict = source.ToManagedReactiveDictionary(s => s, s => s == "bad" ? throw bad : s.Length);
        var duplicate = Assert.Throws<ArgumentException>(() => source.OnNext(["k", "k"]));
        Assert.Equal(platform.Message, duplicate.Message);
        Assert.Same(bad, Assert.Throws<InvalidOperationException>(() => source.OnNext(["bad"])));
        Assert.Empty(RaisedToSource);
    }
}

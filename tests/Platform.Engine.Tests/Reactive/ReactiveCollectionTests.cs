/*
 * Covers the reactive helpers: change streams of the collection and dictionary, the gated command,
 * streams that follow a scene object, and HTML colour parsing. Several stream tests let their
 * handlers write to one shared list, so the final comparison checks the order across streams as
 * well as the values. The scene object tests need a World, which is made per test and disposed
 * after it.
 */
using Platform.Engine.Reactive;
using R3;

namespace Platform.Engine.Tests.Reactive;

public sealed class ReactiveCollectionTests
{
    [Fact]
    public void Every_change_is_reported_after_it_was_made()
    {
        var c = new ReactiveCollection<string>(["a"]);
        var log = new List<string>();
        // Reading Count inside the handler proves the item is already in the list: the first add
        // logs n=2.
        using var a = c.ObserveAdd().Subscribe(e => log.Add($"add {e.Index} {e.Value} n={c.Count}"));
        using var r = c.ObserveRemove().Subscribe(e => log.Add($"remove {e.Index} {e.Value}"));
        using var p = c.ObserveReplace().Subscribe(e => log.Add($"replace {e.Index} {e.OldValue}>{e.NewValue}"));
        using var m = c.ObserveMove().Subscribe(e => log.Add($"move {e.OldIndex}>{e.NewIndex} {e.Value}"));
        using var z = c.ObserveReset().Subscribe(_ => log.Add("reset"));
        // With notifyCurrentCount the present count arrives on subscribing, which gives the
        // leading "count 1".
        using var n = c.ObserveCountChanged(notifyCurrentCount: true).Subscribe(k => log.Add($"count {k}"));

        c.Add("b");
        c.Insert(0, "z");
        // The list goes from z,a,b to z,A,b and, after the move, to A,b,z, so RemoveAt(0) takes A.
        // Replace and move leave the count alone and log no count.
        c[1] = "A";
        c.Move(0, 2);
        c.RemoveAt(0);
        c.Clear();

        Assert.Equal(new[]
        {
            "count 1", "add 1 b n=2", "count 2", "add 0 z n=3", "count 3", "replace 1 a>A", "move 0>2 z",
            "remove 0 A", "count 2", "reset", "count 0",
        }, log);
        Assert.Empty(c);
    }

    [Fact]
    public void Disposing_completes_the_streams()
    {
        var c = new ReactiveCollection<int>();
        var completed = false;
        c.ObserveAdd().Subscribe(_ => { }, _ => completed = true);
        c.Dispose();
        Assert.True(completed);
    }

    [Fact]
    public void The_dictionary_reports_adds_replaces_removes_and_resets()
    {
        var d = new ReactiveDictionary<string, int>();
        var log = new List<string>();
        using var a = d.ObserveAdd().Subscribe(e => log.Add($"add {e.Key}={e.Value}"));
        using var p = d.ObserveReplace().Subscribe(e => log.Add($"replace {e.Key} {e.OldValue}>{e.NewValue}"));
        using var r = d.ObserveRemove().Subscribe(e => log.Add($"remove {e.Key}={e.Value}"));
        using var z = d.ObserveReset().Subscribe(_ => log.Add("reset"));
        // Setting a new key is reported as an add, setting an existing one as a replace.
        d["x"] = 1;
        d["x"] = 2;
        Assert.False(d.Remove("y"));
        d.Remove("x");
        d.Add("y", 3);
        // Clear yields a single reset; the y it drops is not reported as removed.
        d.Clear();
        Assert.Equal(new[] { "add x=1", "replace x 1>2", "remove x=2", "add y=3", "reset" }, log);
    }
}

public sealed class GatedCommandTests
{
    [Fact]
    public void Execute_respects_can_execute_which_may_follow_a_source()
    {
        var can = new ReactiveProperty<bool>(false);
        using var command = new GatedCommand<int>(can);
        var runs = new List<int>();
        using var sub = command.Subscribe(runs.Add);

        Assert.False(command.CanExecute.CurrentValue);
        Assert.False(command.Execute(1));
        can.Value = true;
        Assert.True(command.Execute(2));
        // This closes the gate although the source still holds true.
        command.ChangeCanExecute(false);
        Assert.False(command.Execute(3));
        Assert.Equal(new[] { 2 }, runs);

        // The using declaration disposes the command once more, so a repeated Dispose must be
        // harmless.
        command.Dispose();
        Assert.False(command.Execute(4));
    }
}

public sealed class ObjectLifetimeStreamTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public async Task Enable_disable_and_destroy_streams_follow_the_object()
    {
        var parent = new SceneObject("Parent");
        var o = new SceneObject("Child");
        o.Transform.SetParent(parent.Transform, false);
        var log = new List<string>();
        using var e = o.OnEnableAsObservable().Subscribe(_ => log.Add("enable"));
        using var d = o.OnDisableAsObservable().Subscribe(_ => log.Add("disable"));
        using var x = o.OnDestroyAsObservable().Subscribe(_ => log.Add("destroy"), _ => log.Add("done"));

        // Switching the parent off and on reaches the child, whose own flag is unchanged, as one
        // disable and one enable.
        parent.SetActive(false);
        parent.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        // The child is active here, so destruction logs a disable first, then destroy, then
        // completion.
        EngineObject.DestroyImmediate(o);

        Assert.Equal(new[] { "disable", "enable", "disable", "enable", "disable", "destroy", "done" }, log);
        // Subscribing after the destruction must still give one value and complete; without
        // completion the await would not return.
        Assert.Single(await o.OnDestroyAsObservable().ToArrayAsync());
    }

    [Fact]
    public void The_rect_size_stream_ticks_when_the_rectangle_changes_size()
    {
        var rect = Platform.Engine.UI.UiObjects.Create("Box", (Transform?)null);
        var changes = 0;
        using var s = rect.SceneObject.OnRectTransformDimensionsChangeAsObservable().Subscribe(_ => changes++);
        rect.SizeDelta = new System.Numerics.Vector2(40, 20);
        // Setting both sides at once may tick more than once, so only a minimum is checked.
        Assert.True(changes >= 1);
    }
}

public sealed class ColorUtilityTests
{
    /// <summary>
    /// Hex 80 is 128, hence an alpha of 128/255; with no alpha digits it is 1. A failed parse
    /// returns false yet still sets the result to opaque white.
    /// </summary>
    [Theory]
    [InlineData("#ff0000", 1f, 0f, 0f, 1f, true)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128 / 255f, true)]
    [InlineData("#fff", 1f, 1f, 1f, 1f, true)]
    [InlineData("blue", 0f, 0f, 1f, 1f, true)]
    [InlineData("nonsense", 1f, 1f, 1f, 1f, false)]
    [InlineData(null, 1f, 1f, 1f, 1f, false)]
    public void Html_colours_parse_and_anything_else_leaves_white(string? text, float r, float g, float b, float a, bool ok)
    {
        Assert.Equal(ok, ColorUtility.TryParseHtmlString(text, out var c));
        Assert.Equal(new Rendering.Color(r, g, b, a), c);
    }
}

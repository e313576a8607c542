/*
 * Tests SelectionCollectionModel, a list with a selected index, and the extension methods that
 * fill such models from observable sources. The index is plain state: changes to the elements do
 * not move it, and what is selected is whatever stands at that index, or null when nothing does.
 * SubscribeSelectedElement connects each element's select command to the index and keeps its
 * isSelected flag in step. The later tests push snapshots through a source and count how often
 * element view models are made, kept and disposed, which shows who owns them.
 */
using Brask.Game.Ui.Collections;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Tests.Ui.Collections;

public class SelectionModelTests
{
    private sealed class Element : ISelectable, IDisposable
    {
        public readonly string Name;
        /// <summary>
        /// A count and not a flag, so a second disposal would show as well as a missing one.
        /// </summary>
        public int Disposals;

        public Element(string name) => Name = name;

        /// <summary>
        /// The interface type is what the model sees; tests cast back to GatedCommand to execute it
        /// as a click would.
        /// </summary>
        public IReactiveCommand<Unit> select { get; } = new GatedCommand<Unit>();
        public ReactiveProperty<bool> isSelected { get; } = new(false);

        public void Dispose() => Disposals++;

        public override string ToString() => Name;
    }

    /// <summary>
    /// Index -1 means no selection, and subscribing alone already delivers two nulls before
    /// anything changes.
    /// </summary>
    [Fact]
    public void A_new_model_selects_nothing_and_reports_it_twice()
    {
        var model = new SelectionCollectionModel<string>(new[] { "a" });
        var seen = new List<string?>();
        model.ObserveSelectedElement().Subscribe(seen.Add);
        Assert.Equal(-1, model.selectionIndex.Value);
        Assert.Equal(new string?[] { null, null }, seen);
    }

    /// <summary>
    /// Removing the first of three leaves index 2 past the end, so null is reported. With index 1
    /// on c, inserting x at the front moves b under the index, and b becomes the selected element.
    /// </summary>
    [Fact]
    public void The_index_never_moves_with_the_elements()
    {
        var model = new SelectionCollectionModel<string>(new[] { "a", "b", "c" });
        model.selectionIndex.Value = 2;
        var seen = new List<string?>();
        model.ObserveSelectedElement().Subscribe(seen.Add);
        model.RemoveAt(0);
        Assert.Equal(2, model.selectionIndex.Value);
        Assert.Null(seen[^1]);

        model.selectionIndex.Value = 1;
        model.Insert(0, "x");
        Assert.Equal(1, model.selectionIndex.Value);
        Assert.Equal("b", seen[^1]);
    }

    [Fact]
    public void A_replace_at_the_selected_index_reports_only_through_the_element_at_it()
    {
        var model = new SelectionCollectionModel<string>(new[] { "a", "b" });
        model.selectionIndex.Value = 1;
        var selected = new List<string?>();
        var atOne = new List<string?>();
        model.ObserveSelectedElement().Subscribe(selected.Add);
        model.ObserveElementAt(1).Subscribe(atOne.Add);
        // Subscribing already reports the current elements, so both lists are emptied to leave
        // just what the replacements cause.
        selected.Clear();
        atOne.Clear();
        model[1] = "z";
        model[0] = "y";
        // An observer of the selected element hears nothing when the item under the index is
        // replaced, so code that must follow such a change has to use ObserveElementAt.
        Assert.Empty(selected);
        Assert.Equal(new string?[] { "z", "z" }, atOne);

        atOne.Clear();
        model.Clear();
        // Clearing behaves the other way round: the selected element is reported as null, while
        // the observer of index 1 gets nothing.
        Assert.Null(selected[^1]);
        Assert.Empty(atOne);
    }

    [Fact]
    public void Lookups_return_the_first_match()
    {
        var model = new SelectionCollectionModel<string>(new[] { "a", "b", "b" });
        Assert.Equal(1, model.IndexOf("b"));
        Assert.Equal(-1, model.IndexOf("q"));
        Assert.Equal(1, model.FindIndex(s => s == "b"));
        Assert.Equal(-1, model.FindIndex(s => s == "q"));
        // The comparer overload replaces the default equality, so A finds a at index 0.
        Assert.Equal(0, model.IndexOf("A", (e, i) => string.Equals(e, i, StringComparison.OrdinalIgnoreCase)));
    }

    /// <summary>
    /// Selecting a twice ends with a still selected when toggle is false, and with index -1 and no
    /// element when it is true.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "a")]
    [InlineData(true, -1, null)]
    public void Selecting_the_selected_element_toggles_only_when_asked(bool toggle, int index, string? selected)
    {
        var a = new Element("a");
        var b = new Element("b");
        var model = new SelectionCollectionModel<Element>(new[] { a, b });
        var log = new List<string>();
        using var container = model.SubscribeSelectedElement(toggle, e => log.Add("+" + e), e => log.Add("-" + e));
        ((GatedCommand<Unit>)b.select).Execute(Unit.Default);
        Assert.Equal(1, model.selectionIndex.Value);
        Assert.True(b.isSelected.Value);
        ((GatedCommand<Unit>)a.select).Execute(Unit.Default);
        ((GatedCommand<Unit>)a.select).Execute(Unit.Default);
        Assert.Equal(index, model.selectionIndex.Value);
        Assert.Equal(selected, container.selectedItem.CurrentValue?.Name);
        Assert.False(b.isSelected.Value);
        // The log fixes the order: the old element is deselected before the new one is selected.
        // Without toggling, the second click on a adds no entry.
        Assert.Equal(toggle ? new[] { "+b", "-b", "+a", "-a" } : new[] { "+b", "-b", "+a" }, log);
    }

    /// <summary>
    /// Elements passed in from outside still belong to the caller, so disposing the model neither
    /// disposes nor removes them.
    /// </summary>
    [Fact]
    public void Disposing_a_model_leaves_its_elements()
    {
        var a = new Element("a");
        var model = new SelectionCollectionModel<Element>(new[] { a });
        model.Dispose();
        Assert.Equal(0, a.Disposals);
        Assert.Single(model);
    }

    [Fact]
    public void Snapshot_models_keep_unchanged_element_view_models_and_dispose_the_rest_once()
    {
        var source = new ReactiveProperty<IEnumerable<int>>(new[] { 1, 2, 3 });
        var made = 0;
        var model = source.ToDisposableSelectionCollection(i => { made++; return new Item(i.ToString()); });
        var first = model[0];
        // Only 5 is new, so one more view model is made, four in total, though 2 and 3 have moved
        // by one place.
        source.Value = new[] { 1, 5, 2, 3 };
        Assert.Equal(4, made);
        Assert.Same(first, model[0]);
        Assert.Equal(-1, model.selectionIndex.Value);

        // Copied first so that the items can be inspected after the model has been disposed.
        var all = model.ToArray();
        model.Dispose();
        // Sent after disposal to show that the model has let go of its source.
        source.Value = new[] { 9 };
        Assert.All(all, item => Assert.Equal(1, item.Disposals));
    }

    /// <summary>
    /// Elements are matched by id, so a keeps its view model although its count goes from 1 to 7.
    /// The filter runs before the transform, so nothing is ever created for the skipped entry.
    /// </summary>
    [Fact]
    public void Keyed_snapshots_keep_the_view_model_of_an_unchanged_key_and_filters_never_transform()
    {
        var source = new ReactiveProperty<IEnumerable<(string id, int count)>>(new[] { ("a", 1), ("b", 2), ("skip", 0) });
        var transformed = new List<string>();
        var model = source.ToDisposableSelectionCollection(e => e.id, e => { transformed.Add(e.id); return new Item(e.id); }, e => e.id != "skip");
        var a = model[0];
        source.Value = new[] { ("a", 7), ("b", 2) };
        Assert.Same(a, model[0]);
        Assert.Equal(new[] { "a", "b" }, transformed);
    }

    /// <summary>
    /// Ownership is split: the view models made by the transform are disposed with the model, while
    /// the source collection keeps its element.
    /// </summary>
    [Fact]
    public void A_model_over_a_reactive_collection_leaves_the_source_on_dispose()
    {
        var source = new ReactiveCollection<string>(new[] { "a" });
        var model = source.ToDisposableSelectionCollection(s => new Item(s));
        var item = model[0];
        model.Dispose();
        Assert.Equal(1, item.Disposals);
        Assert.Single(source);
    }

    [Fact]
    public void Subscribe_selection_collection_replaces_in_place_and_leaves_the_target_filled()
    {
        var source = new ReactiveProperty<IEnumerable<string>>(new[] { "a", "b" });
        var target = new SelectionCollectionModel<Item>();
        var dropped = new List<string>();
        // The last callback receives each element that drops out, here b when c takes its place at
        // index 1; a is unchanged and is not reported.
        var subscription = source.SubscribeSelectionCollection(null, target, s => new Item(s), i => dropped.Add(i.Name));
        source.Value = new[] { "a", "c" };
        Assert.Equal(new[] { "b" }, dropped);
        Assert.Equal("c", target[1].Name);
        subscription.Dispose();
        source.Value = new[] { "q" };
        // Ending the subscription stops updates but does not empty the target, so it still holds a
        // and c.
        Assert.Equal(2, target.Count);
    }
}

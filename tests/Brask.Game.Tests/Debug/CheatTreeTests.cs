/*
 * Pins down the cheat tree's rules: how a flat item list becomes a tree, how nodes are identified,
 * and how bookmarks and navigation outlast a rebuild. A node's id is the hash of its full dotted
 * path, beginning at "root", so tests can work out an id without asking a tree. Lists arrive
 * through a provider, either fixed or fed by a subject when a test needs several of them.
 * Bookmarks go through MemoryCheatPrefs, which several trees can share to imitate a restart.
 */
using Brask.Game.Debug.CheatTree;
using R3;

namespace Brask.Game.Tests.Debug;

/// <summary>Cheat preferences kept in memory, as the player preferences would keep them under "cheats.".</summary>
public sealed class MemoryCheatPrefs : ICheatPrefs
{
    /// <summary>
    /// Open to the tests so that they can plant a raw stored value or read exactly what was
    /// written.
    /// </summary>
    public readonly Dictionary<string, string> Values = new();
    /// <summary>
    /// Counts calls to SetValue even when the stored text stays the same, so a needless write can
    /// be noticed.
    /// </summary>
    public int Writes;

    public void SetValue(string key, string value)
    {
        Values[key] = value;
        Writes++;
    }

    public string GetValue(string key, string defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => Values.ContainsKey(key);
}

/// <summary>
/// A plain item without a command. Its text form, such as "X/a", appears in the message about
/// duplicate paths, so changing ToString breaks that check.
/// </summary>
public sealed class CheatItem(string name, string? path) : ICheatItem
{
    public string name { get; } = name;
    public string? path { get; } = path;
    public override string ToString() => $"{path}/{name}";
}

[Collection(EngineCollection.Name)]
public sealed class CheatTreeTests
{
    /// <summary>
    /// Builds a tree over a list that never changes; the caller owns the tree and disposes it.
    /// </summary>
    private static CheatViewTree Tree(MemoryCheatPrefs prefs, params ICheatItem[] items) => new(new FixedCheatItemProvider(items), prefs);

    /// <summary>
    /// Lists the nodes as full paths with parents before their children, so one comparison checks
    /// names, nesting and sibling order together.
    /// </summary>
    private static List<string> Walk(ICheatViewTree tree) => tree.TraverseDepthFirst().Select(tree.GetFullPath).ToList();

    /// <summary>
    /// The numbers are written out and not computed, so any change to the hash fails here. The
    /// built-in string hash could not serve, because .NET seeds it anew for each process.
    /// </summary>
    [Theory]
    [InlineData("root", -864299122)]
    [InlineData("", 371857150)]
    public void The_path_hash_that_stored_bookmarks_rely_on(string text, int hash) => Assert.Equal(hash, CheatViewTree.PathHash(text));

    [Fact]
    public void The_path_hash_stops_at_a_nul_and_differs_by_position()
    {
        // Characters after a NUL do not count, so "ab\0cd" has the same hash as "ab".
        Assert.Equal(CheatViewTree.PathHash("ab"), CheatViewTree.PathHash("ab\0cd"));
        Assert.NotEqual(CheatViewTree.PathHash("ab"), CheatViewTree.PathHash("ba"));
    }

    [Fact]
    public void Integer_arrays_are_stored_as_base64_of_a_little_endian_count_and_items()
    {
        var prefs = new MemoryCheatPrefs();
        prefs.SetIntArray("k", [1, -2]);
        // Twelve bytes: the count 2, then 1, then -2, each as four bytes with the lowest first. In
        // two's complement -2 is FE FF FF FF.
        Assert.Equal(Convert.ToBase64String([2, 0, 0, 0, 1, 0, 0, 0, 0xFE, 0xFF, 0xFF, 0xFF]), prefs.Values["k"]);
        Assert.Equal([1, -2], prefs.GetIntArray("k"));
        Assert.Empty(prefs.GetIntArray("absent"));
    }

    [Theory]
    // A broken store gives what it holds whole, never a failure.
    [InlineData("not base64!", new int[0])]
    [InlineData("AwAAAAEAAAA=", new[] { 1 })] // says three, holds one
    [InlineData("AQ==", new int[0])] // no whole count
    public void A_corrupt_bookmark_entry_is_skipped(string stored, int[] expected)
    {
        var prefs = new MemoryCheatPrefs();
        // Planted directly, past SetIntArray, which could not produce such an entry. The tree is
        // then built over it to show that its nodes are complete even when a recovered id belongs
        // to none of them.
        prefs.Values[CheatViewTree.BookmarkedIdsPrefName] = stored;
        Assert.Equal(expected, prefs.GetIntArray(CheatViewTree.BookmarkedIdsPrefName));
        using var tree = Tree(prefs, new CheatItem("a", "X"));
        Assert.Equal(["root", "root.X", "root.X.a"], Walk(tree));
    }

    [Fact]
    public void The_rebuild_places_items_by_path_in_order_of_first_appearance()
    {
        // Edge cases: a path of just "root" means the root itself, so C becomes root.C. In
        // "root.Z" the first part is an ordinary folder name, which gives root.root.Z.D. A dot
        // inside a name also makes a folder, so "a.b" under X becomes root.X.a.b, and a null path
        // puts E directly under the root.
        using var tree = Tree(new MemoryCheatPrefs(),
            new CheatItem("A", "X.Y"), new CheatItem("B", "X"), new CheatItem("C", "root"), new CheatItem("D", "root.Z"), new CheatItem("a.b", "X"), new CheatItem("E", null));
        Assert.Equal(["root", "root.X", "root.X.Y", "root.X.Y.A", "root.X.B", "root.X.a", "root.X.a.b", "root.C", "root.root", "root.root.Z", "root.root.Z.D", "root.E"], Walk(tree));
        var x = CheatViewTree.PathHash("root.X");
        // GetPath gives the path of the parent, not of the node itself, so the root answers with
        // the empty string.
        Assert.Equal("root", tree.GetPath(x));
        Assert.Equal("", tree.GetPath(tree.rootNodeId));
        Assert.False(tree.HasContent(x));
        Assert.Equal("B", tree.GetContent(CheatViewTree.PathHash("root.X.B"))!.name);
    }

    [Theory]
    [InlineData(true, "visitedIds")]
    [InlineData(false, "ids")]
    public void A_walk_over_a_used_container_fails_at_its_first_step_not_when_it_is_made(bool visitedUsed, string parameter)
    {
        using var tree = Tree(new MemoryCheatPrefs(), new CheatItem("a", "X"));
        // The flag decides which of the two containers starts with an entry; the other stays
        // empty, so the reported parameter name is unambiguous.
        var visited = visitedUsed ? new HashSet<int> { 1 } : new HashSet<int>();
        var stack = visitedUsed ? new Stack<int>() : new Stack<int>([1]);
        var walk = tree.TraverseDepthFirstNonAlloc(visited, stack);
        using var steps = walk.GetEnumerator();
        // The walk is lazy: its argument checks run on the first MoveNext, so merely making the
        // walk does not throw. ArgumentException adds the parameter name to its message, hence the
        // check on the beginning alone.
        var failure = Assert.Throws<ArgumentException>(() => steps.MoveNext());
        Assert.Equal(parameter, failure.ParamName);
        Assert.StartsWith("Must be empty", failure.Message);
    }

    [Fact]
    public void An_empty_list_is_the_root_alone_and_two_items_of_one_path_are_refused()
    {
        using var empty = Tree(new MemoryCheatPrefs());
        Assert.Empty(empty.GetChildren(empty.rootNodeId));
        Assert.False(empty.HasChildren(empty.rootNodeId));

        // A plain subject holds no list, so this tree starts without one and the first OnNext
        // triggers its first build.
        var source = new Subject<IReadOnlyList<ICheatItem>>();
        using var tree = new CheatViewTree(new SourceProvider(source), new MemoryCheatPrefs());
        var notifications = 0;
        // Subscribing delivers one notification at once. That is the 1 still expected after the
        // refused list, and the accepted list raises it to 2.
        using var watch = tree.changed.Subscribe(_ => notifications++);
        // The refusal reaches whoever sent the list, and no change is announced.
        var failure = Assert.Throws<InvalidOperationException>(() => source.OnNext([new CheatItem("a", "X"), new CheatItem("a", "X")]));
        Assert.Equal("Couldn't add X/a because node with name a and path X already has item X/a. Ensure that all items within same path has unique name", failure.Message);
        Assert.Equal(1, notifications);
        // A later list builds the tree afresh.
        source.OnNext([new CheatItem("b", "X")]);
        Assert.Equal(2, notifications);
        Assert.True(tree.HasContent(CheatViewTree.PathHash("root.X.b")));
    }

    [Fact]
    public void Bookmarks_mark_every_ancestor_survive_a_new_tree_and_come_back_with_their_command()
    {
        var prefs = new MemoryCheatPrefs();
        // Depends on the path alone, so the same id is valid in all three trees below.
        var b = CheatViewTree.PathHash("root.X.Y.b");
        using (var tree = Tree(prefs, new CheatItem("b", "X.Y"), new CheatItem("c", "X")))
        {
            // X is a folder, and folders take no bookmark of their own: the call is ignored and
            // nothing is written.
            tree.SetBookmarked(CheatViewTree.PathHash("root.X"), true);
            Assert.Equal(0, prefs.Writes);
            tree.SetBookmarked(b, true);
            Assert.True(tree.IsBookmarked(tree.rootNodeId));
            Assert.True(tree.IsBookmarked(CheatViewTree.PathHash("root.X.Y")));
            Assert.False(tree.IsBookmarked(CheatViewTree.PathHash("root.X.c")));
            var writes = prefs.Writes;
            // Setting a bookmark that is already set must not write to the store again.
            tree.SetBookmarked(b, true);
            Assert.Equal(writes, prefs.Writes);
        }
        using (var again = Tree(prefs, new CheatItem("c", "X")))
        {
            // Its command is absent: the bookmark stays stored but marks nothing.
            Assert.False(again.IsBookmarked(again.rootNodeId));
        }
        // The command is listed again under the same path and so has the same id, which lets the
        // stored bookmark take hold without being set anew.
        using var back = Tree(prefs, new CheatItem("b", "X.Y"));
        Assert.True(back.IsBookmarked(b));
        Assert.True(back.IsBookmarked(back.rootNodeId));
        // Removing the last bookmark clears the mark on the ancestors too and leaves an empty
        // array in the store.
        back.SetBookmarked(b, false);
        Assert.False(back.IsBookmarked(back.rootNodeId));
        Assert.Empty(prefs.GetIntArray(CheatViewTree.BookmarkedIdsPrefName));
    }

    [Fact]
    public void Navigation_keeps_a_history_and_a_stale_step_is_dropped_after_a_rebuild()
    {
        // A behavior subject hands over its current list on subscription, so the tree is already
        // built when the constructor returns.
        var source = new BehaviorSubject<IReadOnlyList<ICheatItem>>([new CheatItem("a", "X.Y")]);
        using var tree = new CheatViewTree(new SourceProvider(source), new MemoryCheatPrefs());
        var changes = 0;
        using var _ = tree.changed.Subscribe(_ => changes++);
        Assert.Equal(1, changes);
        Assert.False(tree.CanNavigateBack());
        // With no history this does nothing. Of the calls that follow, the repeated move to X does
        // not count either, so the total is 3: one on subscribing, one for X and one for X.Y.
        tree.NavigateBack();
        tree.NavigateTo(CheatViewTree.PathHash("root.X"));
        tree.NavigateTo(CheatViewTree.PathHash("root.X"));
        tree.NavigateTo(CheatViewTree.PathHash("root.X.Y"));
        Assert.Equal(3, changes);
        // An id that belongs to no node is refused with an exception and is not silently ignored.
        Assert.Throws<ArgumentException>(() => tree.NavigateTo(12345));
        // The new list has no X.Y, so the selection falls back to X, the latest step that still
        // exists. One step back from there reaches the root and uses up the history.
        source.OnNext([new CheatItem("b", "X")]);
        Assert.Equal(CheatViewTree.PathHash("root.X"), tree.selectedNodeId);
        tree.NavigateBack();
        Assert.Equal(tree.rootNodeId, tree.selectedNodeId);
        Assert.False(tree.CanNavigateBack());
    }

    [Fact]
    public void A_composite_provider_waits_for_all_and_joins_their_latest_lists_in_order()
    {
        var first = new Subject<IReadOnlyList<ICheatItem>>();
        var second = new Subject<IReadOnlyList<ICheatItem>>();
        var seen = new List<string>();
        using var _ = new CompositeCheatItemProvider([new SourceProvider(first), new SourceProvider(second)]).items
            .Subscribe(l => seen.Add(string.Join(",", l.Select(i => i.name))));
        // Nothing is passed on until both providers have delivered. After that, each new list is
        // joined with the other's latest, in provider order and not in order of arrival: "a,b",
        // then "c,b".
        first.OnNext([new CheatItem("a", null)]);
        Assert.Empty(seen);
        second.OnNext([new CheatItem("b", null)]);
        first.OnNext([new CheatItem("c", null)]);
        Assert.Equal(["a,b", "c,b"], seen);
    }

    /// <summary>
    /// Lets a test decide when a list arrives and replace it later, which a fixed provider cannot
    /// do.
    /// </summary>
    private sealed class SourceProvider(Observable<IReadOnlyList<ICheatItem>> source) : ICheatItemProvider
    {
        public Observable<IReadOnlyList<ICheatItem>> items => source;
    }

}

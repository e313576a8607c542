/*
 * Builds a browsable tree from a stream of cheat item lists and keeps the state a user adds to it.
 * Each new list clears the nodes and rebuilds them from the dotted paths; bookmarks are then
 * counted into their ancestors, vanished history steps are dropped and a change is announced.
 * Selection, expansion and bookmarks are kept as ids outside the nodes, and of these only
 * bookmarks are written to the preferences. The change stream carries no details, so a listener
 * has to read the tree again, for example through the depth-first walk.
 */
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Debug.CheatTree;

/// <summary>A stream of complete item lists.</summary>
public interface ICheatItemProvider
{
    Observable<IReadOnlyList<ICheatItem>> items { get; }
}

/// <summary>A fixed list of items, emitted once.</summary>
public sealed class FixedCheatItemProvider(IReadOnlyList<ICheatItem> list) : ICheatItemProvider
{
    public Observable<IReadOnlyList<ICheatItem>> items { get; } = Observable.Return(list);
}

/// <summary>Joins providers: once each has emitted, every emission gives all their latest lists in provider order.</summary>
public sealed class CompositeCheatItemProvider : ICheatItemProvider
{
    public CompositeCheatItemProvider(IReadOnlyList<ICheatItemProvider> providers)
    {
        // With no providers there is no source to emit anything, so an empty list is given at once
        // instead of a combination.
        items = providers.Count == 0
            ? Observable.Return<IReadOnlyList<ICheatItem>>(Array.Empty<ICheatItem>())
            : Observable.CombineLatest(providers.Select(p => p.items))
                .Select(lists => (IReadOnlyList<ICheatItem>)lists.SelectMany(l => l).ToList());
    }

    public Observable<IReadOnlyList<ICheatItem>> items { get; }
}

public interface ICheatViewTree
{
    Observable<Unit> changed { get; }
    int rootNodeId { get; }
    int selectedNodeId { get; }
    bool CanBeBookmarked(int nodeId);
    void SetBookmarked(int nodeId, bool value);
    bool IsBookmarked(int nodeId);
    void NavigateTo(int nodeId);
    bool CanNavigateBack();
    void NavigateBack();
    bool IsExpandable(int nodeId);
    bool IsExpanded(int nodeId);
    void SetExpanded(int nodeId, bool value);
    bool HasChildren(int nodeId);
    IEnumerable<int> GetChildren(int nodeId);
    string GetName(int nodeId);
    string GetPath(int nodeId);
    string GetFullPath(int nodeId);
    bool HasContent(int nodeId);
    ICheatItem? GetContent(int nodeId);
}

/// <summary>
/// The cheat items arranged in folders by their dotted paths, with the navigation history, the expanded nodes and
/// the bookmarks. Node ids are hashes of full paths, so history and bookmarks outlive a rebuild of the nodes.
/// </summary>
public sealed class CheatViewTree : WithCompositeDisposable, ICheatViewTree
{
    public const string RootName = "root";
    public const string BookmarkedIdsPrefName = "bookmarkedIds";

    /// <summary>
    /// One path segment. A node can hold an item and children together: an item "b" in folder "a"
    /// shares its node with the folder "a.b".
    /// </summary>
    private sealed class Node(int id, string name, string fullPath, Node? parent)
    {
        public readonly int id = id;
        public readonly string name = name;
        public readonly string fullPath = fullPath;
        public readonly Node? parent = parent;
        public List<Node>? children;
        public ICheatItem? content;
        /// <summary>
        /// Counts bookmarked nodes at any depth below this one, itself excluded.
        /// </summary>
        public int bookmarkedChildCounter;
    }

    private readonly ICheatPrefs _prefs;
    private readonly Dictionary<int, Node> _nodes = new();
    private readonly Stack<int> _history = new();
    /// <summary>
    /// May hold ids that have no node at present; they stay stored and take effect again when their
    /// item returns.
    /// </summary>
    private readonly HashSet<int> _bookmarked;
    private readonly HashSet<int> _expanded = new();
    private readonly BehaviorSubject<Unit> _changed = new(Unit.Default);

    public CheatViewTree(ICheatItemProvider itemProvider, ICheatPrefs prefs)
    {
        _prefs = prefs;
        rootNodeId = PathHash(RootName);
        // Bookmarks and the root step must be in place before the subscription below, since the
        // prepended empty list already runs Rebuild while the constructor is still working.
        _bookmarked = new HashSet<int>(prefs.GetIntArray(BookmarkedIdsPrefName));
        _history.Push(rootNodeId);
        _changed.AddTo(this);
        // A refused list (two items of one path) leaves the tree as far as it was built, and its error goes back to
        // whoever sent the list.
        itemProvider.items.Prepend(Array.Empty<ICheatItem>()).SubscribeRaising(Rebuild).AddTo(this);
    }

    public Observable<Unit> changed => _changed;
    public int rootNodeId { get; }
    public int selectedNodeId => _history.Peek();

    /// <summary>The path hash of stored bookmarks: the stable string hash, so stored ids keep their nodes.</summary>
    public static int PathHash(string text) => Brask.Game.Meta.Startup.HashCodeCalculator.Of(text);

    private void Rebuild(IReadOnlyList<ICheatItem> items)
    {
        _nodes.Clear();
        foreach (var item in items)
        {
            // Path "a.b" with name "c" becomes "root.a.b.c"; an empty path or "root" itself gives
            // "root.c". A dot inside the name splits as well and makes a further level.
            var folder = string.IsNullOrEmpty(item.path) || item.path == RootName ? RootName : RootName + "." + item.path;
            var fullPath = folder + "." + item.name;
            var node = MakeNodes(fullPath);
            if (node is null)
            {
                EngineLog.Warning($"Cheats: \"{fullPath}\" has the same hash as another path and is left out.");
                continue;
            }
            if (node.content is not null)
                throw new InvalidOperationException(string.Format("Couldn't add {0} because", item) + " node with name " + item.name + " and path " + item.path +
                    string.Format(" already has item {0}.", node.content) + " Ensure that all items within same path has unique name");
            node.content = item;
        }
        MakeNodes(RootName);
        // New nodes start with zero counters, so each bookmark that has a node is counted into its
        // ancestors again. Bookmarks without one are passed over but kept.
        foreach (var id in _bookmarked)
        {
            if (!_nodes.TryGetValue(id, out var node)) continue;
            for (var a = node.parent; a is not null; a = a.parent) a.bookmarkedChildCounter++;
        }
        DropStaleHistory();
        _changed.OnNext(Unit.Default);
    }

    // Nodes are made along the path; a prefix whose hash names another path is a clash, and the item is left out.
    private Node? MakeNodes(string fullPath)
    {
        var segments = fullPath.Split('.');
        Node? previous = null;
        for (var i = 1; i <= segments.Length; i++)
        {
            // For "root.a.b" the prefixes are "root", "root.a" and "root.a.b"; the hash of each is
            // a node's id, and existing nodes are reused so that siblings share their folders.
            var prefix = string.Join(".", segments, 0, i);
            var id = PathHash(prefix);
            if (_nodes.TryGetValue(id, out var existing))
            {
                if (existing.fullPath != prefix) return null;
                previous = existing;
                continue;
            }
            var node = new Node(id, segments[i - 1], prefix, previous);
            if (previous is not null) (previous.children ??= new List<Node>()).Add(node);
            _nodes.Add(id, node);
            previous = node;
        }
        return previous;
    }

    // A rebuilt list may have lost the folders the history went through; such steps are dropped, the root stays.
    private void DropStaleHistory()
    {
        var dropped = _history.Count(id => !_nodes.ContainsKey(id));
        if (dropped == 0) return;
        // The root is always rebuilt, so the bottom of the history stays.
        var kept = _history.Reverse().Where(_nodes.ContainsKey).ToList();
        EngineLog.Warning($"Cheats: {dropped} step(s) of the navigation history no longer exist and are dropped.");
        // The kept ids run from the bottom up, as a stack enumerates from the top and Reverse
        // turns it: with A gone, root, A, B becomes root, B, and B stays selected.
        _history.Clear();
        foreach (var id in kept) _history.Push(id);
    }

    /// <summary>
    /// Throws KeyNotFoundException for an id without a node, so an id held across a rebuild may
    /// fail here.
    /// </summary>
    private Node NodeOf(int nodeId) => _nodes[nodeId];

    public bool HasContent(int nodeId) => NodeOf(nodeId).content is not null;
    public bool CanBeBookmarked(int nodeId) => HasContent(nodeId);
    public bool IsExpandable(int nodeId) => HasContent(nodeId);
    public ICheatItem? GetContent(int nodeId) => NodeOf(nodeId).content;
    public string GetName(int nodeId) => NodeOf(nodeId).name;
    public string GetFullPath(int nodeId) => NodeOf(nodeId).fullPath;
    public string GetPath(int nodeId) => NodeOf(nodeId).parent?.fullPath ?? "";
    public bool HasChildren(int nodeId) => NodeOf(nodeId).children is { Count: > 0 };

    public IEnumerable<int> GetChildren(int nodeId)
    {
        var children = NodeOf(nodeId).children;
        if (children is null) yield break;
        foreach (var c in children) yield return c.id;
    }

    /// <summary>
    /// A folder counts as bookmarked when something below it is. The set is asked first, so a
    /// bookmarked id answers true even while it has no node.
    /// </summary>
    public bool IsBookmarked(int nodeId) => _bookmarked.Contains(nodeId) || NodeOf(nodeId).bookmarkedChildCounter > 0;

    public void SetBookmarked(int nodeId, bool value)
    {
        var node = NodeOf(nodeId);
        if (node.content is null) return;
        if (value)
        {
            // A repeated call must stop here, or the ancestors would be counted twice for one
            // bookmark.
            if (!_bookmarked.Add(nodeId)) return;
            for (var a = node.parent; a is not null; a = a.parent) a.bookmarkedChildCounter++;
        }
        else
        {
            if (!_bookmarked.Remove(nodeId)) return;
            for (var a = node.parent; a is not null; a = a.parent) a.bookmarkedChildCounter--;
        }
        _prefs.SetIntArray(BookmarkedIdsPrefName, _bookmarked);
        _changed.OnNext(Unit.Default);
    }

    public void NavigateTo(int nodeId)
    {
        if (!_nodes.ContainsKey(nodeId)) throw new ArgumentException(string.Format("Invalid nodeId {0}", nodeId), nameof(nodeId));
        if (_history.Peek() == nodeId) return;
        _history.Push(nodeId);
        _changed.OnNext(Unit.Default);
    }

    public bool CanNavigateBack() => _history.Count > 1;

    public void NavigateBack()
    {
        // The last step is never popped, so selectedNodeId has an entry to peek at.
        if (_history.Count <= 1) return;
        _history.Pop();
        _changed.OnNext(Unit.Default);
    }

    public bool IsExpanded(int nodeId) => _expanded.Contains(nodeId);

    public void SetExpanded(int nodeId, bool value)
    {
        // Add and Remove return true only on a real change, so repeating a value emits nothing.
        // The id is not checked against the nodes.
        if (value ? _expanded.Add(nodeId) : _expanded.Remove(nodeId)) _changed.OnNext(Unit.Default);
    }

    public override void Dispose()
    {
        // Completion goes out before the base class disposes what was added to it, the subject
        // included; the check keeps a second call from completing it again.
        if (!IsDisposed) _changed.OnCompleted();
        base.Dispose();
    }
}

public static class CheatViewTreeExtensions
{
    public static IEnumerable<int> TraverseDepthFirst(this ICheatViewTree tree) => tree.TraverseDepthFirstNonAlloc(new HashSet<int>(), new Stack<int>());

    /// <summary>A lazy pre-order walk over caller-owned containers, which must be empty and are emptied at the end.</summary>
    public static IEnumerable<int> TraverseDepthFirstNonAlloc(this ICheatViewTree tree, HashSet<int> visitedIds, Stack<int> ids)
    {
        // As an iterator, this checks its arguments at the first step of the enumeration, not at
        // the call. A caller that stops early has to empty the containers before reusing them.
        if (visitedIds.Count != 0) throw new ArgumentException("Must be empty", nameof(visitedIds));
        if (ids.Count != 0) throw new ArgumentException("Must be empty", nameof(ids));
        ids.Push(tree.rootNodeId);
        while (ids.Count > 0)
        {
            var id = ids.Pop();
            if (!visitedIds.Add(id)) continue;
            // Pushed in reverse so the first child is popped first: for root with children A and
            // B, and C under A, the order is root, A, C, B.
            foreach (var child in tree.GetChildren(id).Reverse()) ids.Push(child);
            yield return id;
        }
        visitedIds.Clear();
        ids.Clear();
    }
}

/*
 * Turns the cheat tree into reactive view models for a screen. The tree's change stream drives
 * them: on each change the screen model works out the visible ids again, and the node models read
 * their values afresh by id. A node makes an item model for its content, a command model makes one
 * editor model per parameter, and running it passes the editors' values to the command. User
 * actions go the other way, as commands that alter the tree, and the views follow once the tree
 * reports the change.
 */
using Brask.Game.Ui.Collections;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Debug.CheatTree;

/// <summary>The disposable view model of any tree item.</summary>
public interface ICheatItemViewModel : IDisposable
{
}

public interface ICheatCommandViewModel : ICheatItemViewModel
{
    Observable<bool> hasParameters { get; }
    IDisposableSelectionCollectionModel<ICheatCommandParamViewModel> parameters { get; }
    Observable<bool> isValid { get; }
    Observable<string> userInfo { get; }
    GatedCommand<Unit> execute { get; }
}

public interface ICheatTreeNodeViewModel : IDisposable
{
    int nodeId { get; }
    Observable<string> name { get; }
    Observable<string> path { get; }
    Observable<string> fullPath { get; }
    Observable<bool> isExpanded { get; }
    GatedCommand<Unit> expand { get; }
    Observable<bool> canBeBookmarked { get; }
    Observable<bool> isBookmarked { get; }
    GatedCommand<Unit> bookmark { get; }
    Observable<bool> hasChildren { get; }
    GatedCommand<Unit> navigate { get; }
    /// <summary>
    /// Null for a node without content. The current value can be read without subscribing, which
    /// the panel does to choose the form of a row.
    /// </summary>
    ReadOnlyReactiveProperty<ICheatItemViewModel?> content { get; }
}

public interface ICheatTreeViewModel : IDisposable
{
    ReactiveProperty<bool> displayAsList { get; }
    GatedCommand<Unit> toggleDisplayAsList { get; }
    ReactiveProperty<bool> bookmarkedOnly { get; }
    GatedCommand<Unit> toggleBookmarked { get; }
    ReadOnlyReactiveProperty<ICheatTreeNodeViewModel?> currentPathNode { get; }
    IDisposableSelectionCollectionModel<ICheatTreeNodeViewModel> listNodes { get; }
    GatedCommand<Unit> navigateHome { get; }
    Observable<bool> canNavigateBack { get; }
    GatedCommand<Unit> navigateBack { get; }
}

public delegate ICheatTreeViewModel CheatTreeViewModelFactory(ICheatViewTree tree);
public delegate ICheatTreeNodeViewModel CheatTreeNodeViewModelFactory(ICheatViewTree tree, int nodeId);
/// <summary>
/// A custom factory returns null to leave the item to the built-in choice.
/// </summary>
public delegate ICheatItemViewModel? CheatItemViewModelFactory(ICheatItem item);
public delegate ICheatCommandViewModel CheatCommandViewModelFactory(ICheatCommand command);
public delegate ICheatCommandParamViewModel? CheatCommandParamViewModelFactory(ICheatCommand command, int index);

/// <summary>The tree screen: the selected folder, the visible nodes with their filters, and navigation.</summary>
public sealed class CheatTreeViewModel : WithCompositeDisposable, ICheatTreeViewModel
{
    private readonly ICheatViewTree _tree;
    /// <summary>
    /// Work buffers shared by all depth-first walks of this model, so two walks must not overlap.
    /// </summary>
    private readonly HashSet<int> _visited = new();
    private readonly Stack<int> _stack = new();

    public CheatTreeViewModel(ICheatViewTree tree, CheatTreeNodeViewModelFactory nodeFactory)
    {
        _tree = tree;
        displayAsList = new ReactiveProperty<bool>(false).AddTo(this);
        bookmarkedOnly = new ReactiveProperty<bool>(false).AddTo(this);
        toggleDisplayAsList = new GatedCommand<Unit>().AddTo(this);
        toggleBookmarked = new GatedCommand<Unit>().AddTo(this);
        navigateHome = new GatedCommand<Unit>().AddTo(this);
        toggleDisplayAsList.Subscribe(_ => displayAsList.Value = !displayAsList.Value).AddTo(this);
        toggleBookmarked.Subscribe(_ => bookmarkedOnly.Value = !bookmarkedOnly.Value).AddTo(this);
        navigateHome.Subscribe(_ => _tree.NavigateTo(_tree.rootNodeId)).AddTo(this);

        // Ids are compared first, so a tree change that leaves the selection alone keeps the same
        // node model. The property holds null until the tree first reports.
        currentPathNode = tree.changed.Select(_ => tree.selectedNodeId).DistinctUntilChanged()
            .SwitchDisposable(id => nodeFactory(tree, id))
            .Select(n => (ICheatTreeNodeViewModel?)n)
            .ToReadOnlyReactiveProperty(null).AddTo(this);

        // Asked again on each tree change; the same stream is the gate of navigateBack.
        canNavigateBack = tree.changed.Select(_ => tree.CanNavigateBack());
        navigateBack = new GatedCommand<Unit>(canNavigateBack).AddTo(this);
        navigateBack.Subscribe(_ => _tree.NavigateBack()).AddTo(this);

        // The tree's own value is ignored and serves only as a trigger. Nothing is listed until
        // all three sources have a value. ToList takes a snapshot, so the bookmark filter runs now
        // and not later against a changed tree.
        var ids = Observable.CombineLatest(tree.changed, bookmarkedOnly, displayAsList, (_, b, l) => (IEnumerable<int>)VisibleIds(b, l).ToList());
        listNodes = ids.ToDisposableSelectionCollection(id => nodeFactory(tree, id)).AddTo(this);
    }

    /// <summary>
    /// List mode takes the nodes with content from the whole tree, the other mode the selected
    /// folder's children. The bookmark filter narrows that result: of children 4 and 7 with only 7
    /// bookmarked, 7 is left, and a bookmarked command deeper in the tree shows in list mode only.
    /// </summary>
    private IEnumerable<int> VisibleIds(bool bookmarkedOnly, bool asList)
    {
        // Both branches are copied to lists, which finishes the walk before its buffers can be
        // used again.
        var ids = asList
            ? _tree.TraverseDepthFirstNonAlloc(_visited, _stack).Where(_tree.HasContent).ToList()
            : _tree.GetChildren(_tree.selectedNodeId).ToList();
        return bookmarkedOnly ? ids.Where(_tree.IsBookmarked) : ids;
    }

    public ReactiveProperty<bool> displayAsList { get; }
    public GatedCommand<Unit> toggleDisplayAsList { get; }
    public ReactiveProperty<bool> bookmarkedOnly { get; }
    public GatedCommand<Unit> toggleBookmarked { get; }
    public ReadOnlyReactiveProperty<ICheatTreeNodeViewModel?> currentPathNode { get; }
    public IDisposableSelectionCollectionModel<ICheatTreeNodeViewModel> listNodes { get; }
    public GatedCommand<Unit> navigateHome { get; }
    public Observable<bool> canNavigateBack { get; }
    public GatedCommand<Unit> navigateBack { get; }
}

/// <summary>One visible node: every value is read from the tree whenever the tree changes.</summary>
public sealed class CheatTreeNodeViewModel : WithCompositeDisposable, ICheatTreeNodeViewModel
{
    public CheatTreeNodeViewModel(ICheatViewTree tree, int nodeId, CheatItemViewModelFactory itemFactory)
    {
        this.nodeId = nodeId;
        // Reads this node's value again by id on each change. Repeats are not filtered, so a
        // subscriber can get the same value several times in a row.
        Observable<T> Read<T>(Func<int, T> read) => tree.changed.Select(_ => read(nodeId));
        name = Read(tree.GetName);
        path = Read(tree.GetPath);
        fullPath = Read(tree.GetFullPath);
        hasContent = Read(tree.HasContent);
        isExpandable = Read(tree.IsExpandable);
        canBeBookmarked = Read(tree.CanBeBookmarked);
        hasChildren = Read(tree.HasChildren);
        isExpanded = Read(tree.IsExpanded);
        isBookmarked = Read(tree.IsBookmarked);
        expand = new GatedCommand<Unit>().AddTo(this);
        bookmark = new GatedCommand<Unit>().AddTo(this);
        navigate = new GatedCommand<Unit>().AddTo(this);
        // The state to flip is read from the tree at the moment of the click, so the toggle works
        // even when nobody subscribes to isExpanded.
        expand.Subscribe(_ => tree.SetExpanded(nodeId, !tree.IsExpanded(nodeId))).AddTo(this);
        bookmark.Subscribe(_ => tree.SetBookmarked(nodeId, !tree.IsBookmarked(nodeId))).AddTo(this);
        navigate.Subscribe(_ => tree.NavigateTo(nodeId)).AddTo(this);
        // Items are compared before the factory runs, so a bookmark or expansion that leaves the
        // item the same keeps its model, and with it the parameter values being edited.
        content = tree.changed.Select(_ => tree.GetContent(nodeId)).DistinctUntilChanged()
            .Select(item =>
            {
                // The former model is disposed before its successor is made. The last one has no
                // successor, so the disposable registered below takes care of it.
                _content?.Dispose();
                _content = item is null ? null : itemFactory(item);
                return _content;
            })
            .ToReadOnlyReactiveProperty(null).AddTo(this);
        Disposable.Create(() => _content?.Dispose()).AddTo(this);
    }

    private ICheatItemViewModel? _content;

    public int nodeId { get; }
    public Observable<string> name { get; }
    public Observable<string> path { get; }
    public Observable<string> fullPath { get; }
    public Observable<bool> hasContent { get; }
    public Observable<bool> isExpandable { get; }
    public Observable<bool> isExpanded { get; }
    public GatedCommand<Unit> expand { get; }
    public Observable<bool> canBeBookmarked { get; }
    public Observable<bool> isBookmarked { get; }
    public GatedCommand<Unit> bookmark { get; }
    public Observable<bool> hasChildren { get; }
    public GatedCommand<Unit> navigate { get; }
    public ReadOnlyReactiveProperty<ICheatItemViewModel?> content { get; }
}

/// <summary>A command: its parameter editors, validity, the live description and the run command.</summary>
public sealed class CheatCommandViewModel : WithCompositeDisposable, ICheatCommandViewModel
{
    private readonly ICheatCommand _command;
    private readonly List<ICheatCommandParamViewModel> _params;

    public CheatCommandViewModel(ICheatCommand command, CheatCommandParamViewModelFactory paramFactory, FrameProvider? frames = null)
    {
        _command = command;
        // One editor per parameter in index order, which is also the order in which Values passes
        // them on. The factory must not return null here, as validity is read from every editor.
        _params = Enumerable.Range(0, command.parameters.Count).Select(i => paramFactory(command, i)!).ToList();
        parameters = _params.ToDisposableSelectionCollection(p => p).AddTo(this);
        hasParameters = Observable.Return(_params.Count > 0);
        // Combining no sources would yield no value, so a command without parameters gets a
        // constant true.
        isValid = _params.Count == 0
            ? Observable.Return(true)
            : Observable.CombineLatest(_params.Select(p => p.isValid.AsObservable())).Select(all => all.All(v => v));
        execute = new GatedCommand<Unit>().AddTo(this);
        execute.Subscribe(_ => Execute()).AddTo(this);
        // A caller can supply its own clock; with none given, the current world's update frames
        // are used.
        var ticks = Observable.EveryUpdate(frames ?? World.Current.UpdateFrames);
        // The prepended tick gives a description on subscribing instead of a frame later. Each
        // subscriber runs its own ticks, and GetUserInfo is called on every one while all
        // parameters are valid; otherwise nothing is sent and the last text stays.
        userInfo = ticks.Select(_ => Unit.Default).Prepend(Unit.Default)
            .Where(_ => AllValid).Select(_ => _command.GetUserInfo(Values()));
    }

    public ICheatCommand command => _command;
    public Observable<bool> hasParameters { get; }
    public IDisposableSelectionCollectionModel<ICheatCommandParamViewModel> parameters { get; }
    public Observable<bool> isValid { get; }
    public Observable<string> userInfo { get; }
    public GatedCommand<Unit> execute { get; }

    private bool AllValid => _params.All(p => p.isValid.CurrentValue);

    private object?[] Values() => _params.Select(p => p.value).ToArray();

    private void Execute()
    {
        // The run command is not gated by isValid, so the check is made here: with an invalid
        // parameter a run does nothing.
        if (!AllValid) return;
        _command.Execute(Values());
    }
}

/*
 * Binds a view-model list to a scroll view by working out which blocks of items meet the viewport
 * and giving their items pooled views. ReflectViewModelType has to run first to find the members;
 * ReflectiveBind then reads them and sets up the pool. OnItemsChanged stores a new list and
 * forgets outdated bindings, and Update later resizes the content, returns views and binds new
 * ones. activeItems and _bindedViewModels share item indexes as keys, and a key missing from the
 * second makes Update replace the view. Selected indexes scroll the view through MoveToIndex.
 */
using System.Numerics;
using System.Reflection;
using Brask.Game.Ui.Binding;
using Brask.Threading;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>
/// Shows a view-model list in a scroll view with views only for the rows (or columns) of equally sized items that
/// meet the viewport; views that leave go back to a pool and are bound again to the elements that come in.
/// </summary>
public class ScrollRectVirtualListBind : BindBase
{
    public enum SortModes
    {
        Disabled = 0,
        DirectOrder = 1,
        ReverseOrder = 2,
    }

    public string? _itemsListPropertyName;
    public string? _selectedItemIndexPropertyName;
    private MethodInfo? _itemsListMethodInfo;
    private MethodInfo? _selectedItemIndexMethodInfo;
    /// <summary>
    /// Set when ReflectViewModelType throws, so that ReflectiveBind returns at once instead of
    /// using members that were not found.
    /// </summary>
    private bool _isError;
    public ScrollRect? _scrollRect;
    public ScrollRectHelpers.PositionToScrollMode _autoscrollModeOnStart;
    public ScrollRectHelpers.PositionToScrollMode _autoscrollModeOnSelect;
    public float _autoScrollSpeed = 0.3333f;
    public float _autoScrollErrorEpsilon = 0.01f;
    public SceneObject? _itemPrototype;
    private RectTransform? _itemPrototypeTrs;
    /// <summary>
    /// Items per block, counted across the scroll direction: 1 gives a plain list, 2 or more a
    /// grid. At 0 or below a block still holds one item, but Update leaves the content size alone.
    /// </summary>
    public int _itemsMod = 1;
    public Vector2 _spacing;
    public Vector2 _padding;
    public Vector2 _offset;
    public bool _resetPositionOnItemsChange;
    public SortModes siblingSortingMode;
    public SceneObjectPool? sceneObjectPool;
    /// <summary>
    /// Views on show by item index. The sorted keys let the sibling ordering in Update walk them in
    /// list order.
    /// </summary>
    public readonly SortedDictionary<int, SceneObjectPoolView> activeItems = new();
    private readonly List<int> _keysCache = new();
    private readonly List<int> _bindedViewModelsKeysCache = new();
    private ITypedBinder? _typedBinder;
    /// <summary>
    /// Element last bound at each index. An entry stays after its view has scrolled out and is
    /// overwritten at the next bind of that index; OnItemsChanged removes it when the element there
    /// is another one or the index is gone.
    /// </summary>
    private readonly Dictionary<int, object?> _bindedViewModels = new();
    /// <summary>
    /// Makes Update go past its unchanged-range check, since a new list can need new views while
    /// the same blocks stay visible.
    /// </summary>
    private bool _listChanged;
    private IReadOnlyList<object?>? _items;
    private CancellationTokenSource? _moveToIndexImplCancellationSource;
    public int prevMinIndex = -1;
    public int prevMaxIndex = -1;
    public Vector2 itemPivot;
    public Vector2 itemSize;
    public int itemsInBlock;
    public long updatedFrameIndex = -1;
    public bool itemDocked;
    /// <summary>
    /// False until the first index of the current binding has been handled; that one uses the start
    /// mode and no animation.
    /// </summary>
    private bool _selectionReceived;

    private bool IsHorizontal => _scrollRect!.Horizontal;

    public override void ReflectViewModelType(Type type)
    {
        _isError = false;
        try
        {
            if (string.IsNullOrEmpty(_itemsListPropertyName)) throw Fail("_itemsListPropertyName must not be empty when binding");
            _itemsListMethodInfo = FindMember(type, _itemsListPropertyName);
            var result = _itemsListMethodInfo.ReturnType;
            // Observable is invariant, so a stream has to be declared with exactly a list of
            // object. IReadOnlyList is covariant for reference types, so a plain list of some
            // view-model class passes while a list of int does not.
            if (!typeof(Observable<IReadOnlyList<object>>).IsAssignableFrom(result) && !typeof(IReadOnlyList<object>).IsAssignableFrom(result))
                throw Fail(string.Format("Method or property '{0}' on view model '{1}' must be a type of '{2}' or '{3}'", _itemsListPropertyName, type,
                    typeof(Observable<IReadOnlyList<object>>), typeof(IReadOnlyList<object>)));
            CheckNoParameters(_itemsListMethodInfo, _itemsListPropertyName, type);
            if (string.IsNullOrEmpty(_selectedItemIndexPropertyName))
            {
                _selectedItemIndexMethodInfo = null;
            }
            else
            {
                _selectedItemIndexMethodInfo = FindMember(type, _selectedItemIndexPropertyName);
                CheckNoParameters(_selectedItemIndexMethodInfo, _selectedItemIndexPropertyName, type);
                if (!typeof(Observable<int>).IsAssignableFrom(_selectedItemIndexMethodInfo.ReturnType))
                    throw Fail(string.Format("Method or property '{0}' on view model '{1}' must be a type of '{2}'", _selectedItemIndexPropertyName, type, typeof(Observable<int>)));
            }
        }
        catch
        {
            _isError = true;
            throw;
        }
    }

    private MethodInfo FindMember(Type type, string name)
    {
        // A public property getter wins over a method of the same name. The method lookup goes by
        // name alone, so overloads make it throw an ambiguous match exception.
        var member = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance)?.GetGetMethod()
            ?? type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw Fail(string.Format("Could not find method or property '{0}' on view model '{1}' when binding", name, type));
        if (member.IsGenericMethod) throw Fail(string.Format("Method or property '{0}' on view model '{1}' must not be generic to be used for ", name, type) + this);
        return member;
    }

    private void CheckNoParameters(MethodInfo member, string name, Type type)
    {
        if (member.GetParameters().Length != 0) throw Fail(string.Format("Method or property '{0}' on view model '{1}' must have no parameters to be used for ", name, type) + this);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (_isError) return;
        _typedBinder = typedBinder;
        container.Add(Disposable.Create(this, static s => s._typedBinder = null));

        _itemPrototypeTrs = _itemPrototype!.GetComponent<RectTransform>();
        sceneObjectPool = new SceneObjectPool(_itemPrototype, new Vector3(0, 0, -10000));
        container.Add(sceneObjectPool);
        activeItems.Clear();
        // Runs when the binding's container is disposed: views on show are disposed and forgotten,
        // so none of them is still listed when the next bind starts.
        container.Add(Disposable.Create(this, static s =>
        {
            foreach (var view in s.activeItems.Values) view.Dispose();
            s.activeItems.Clear();
        }));

        var items = Read(_itemsListMethodInfo!, viewModel);
        if (items is Observable<IReadOnlyList<object>> stream) container.Add(stream.Subscribe(this, static (list, s) => s.OnItemsChanged(list)));
        else if (typeof(IReadOnlyList<object>).IsAssignableFrom(_itemsListMethodInfo!.ReturnType)) OnItemsChanged((IReadOnlyList<object>?)items);
        else throw new InvalidOperationException(string.Format("[{0}] {1}.{2} >> binding {3} failed (1)", Time.FrameCount, GetType().Name, nameof(ReflectiveBind), viewModel.GetType().Name));

        // Has to come before the selection is subscribed: the first index may arrive during
        // Subscribe, and EdgeOf needs the item size, pivot and block size that Update stores.
        Update(forced: true);

        if (_selectedItemIndexMethodInfo is not null)
        {
            _selectionReceived = false;
            if (Read(_selectedItemIndexMethodInfo, viewModel) is Observable<int> selected)
            {
                // An index that repeats the previous one does not scroll again.
                container.Add(selected.DistinctUntilChanged().Subscribe(this, static (i, s) => s.OnSelectedIndexChanged(i)));
                container.Add(Disposable.Create(this, static s => s.TryCancelMoveToIndexImpl()));
            }
            else
            {
                throw new InvalidOperationException(string.Format("[{0}] {1}.{2} >> binding {3} failed (2)", Time.FrameCount, GetType().Name, nameof(ReflectiveBind), viewModel.GetType().Name));
            }
        }
    }

    public void OnItemsChanged(IReadOnlyList<object?>? list)
    {
        _listChanged = true;
        var count = list?.Count ?? 0;
        // Elements are compared by reference, index by index. Going from [A, B, C] to [A, X] drops
        // key 1 here, because B is not X, and key 2 in the loop below, because it lies past the
        // end; key 0 stays and its view is kept.
        for (var i = 0; i < count; i++)
            if (_bindedViewModels.TryGetValue(i, out var bound) && !ReferenceEquals(bound, list![i])) _bindedViewModels.Remove(i);
        // The keys are copied to a reused list so that entries are not removed from the dictionary
        // while its keys are being walked.
        _bindedViewModelsKeysCache.Clear();
        _bindedViewModelsKeysCache.AddRange(_bindedViewModels.Keys);
        foreach (var key in _bindedViewModelsKeysCache)
            if (key < 0 || key >= count) _bindedViewModels.Remove(key);
        _scrollRect?.StopMovement();
        // Needs the old value of _items, so the assignment has to stay below. The same list
        // instance sent again keeps the scroll position.
        if (_resetPositionOnItemsChange && !ReferenceEquals(list, _items) && _scrollRect is not null)
            _scrollRect.NormalizedPosition = new Vector2(1, 1);
        _items = list;
    }

    protected override void Update() => Update(forced: false);

    public void Update(bool forced)
    {
        var frame = Time.FrameCount;
        // One pass a frame is enough unless the caller forces another. Forcing lifts just this
        // check: an unchanged range with no list change still ends the pass further down.
        if (updatedFrameIndex == frame && !forced) return;
        updatedFrameIndex = frame;
        if (_typedBinder is null || _items is null || _scrollRect is null) return;

        var count = _items.Count;
        itemsInBlock = _itemsMod > 1 ? _itemsMod : 1;
        // Rounds up so that a partly filled last block counts: 10 items at 3 per block give (10 +
        // 2) / 3 = 4 blocks.
        var blocks = itemsInBlock == 1 ? count : (count + itemsInBlock - 1) / itemsInBlock;
        var prototype = _itemPrototypeTrs!;
        itemSize = prototype.Rect.Size;
        itemPivot = prototype.Pivot;
        var content = _scrollRect.Content!;
        var viewport = _scrollRect.Viewport ?? _scrollRect.SceneObject.GetComponent<RectTransform>()!;
        var c = content.AnchoredPosition;
        var v = viewport.Rect.Size;
        var stepX = itemSize.X + _spacing.X;
        var stepY = itemSize.Y + _spacing.Y;
        var horizontal = IsHorizontal;

        if (_itemsMod >= 1)
        {
            // Each step includes a gap, so one spacing is taken off for the gap after the last
            // item. Four rows 100 high with spacing 10 and padding 5 give 110 * 4 + 10 - 10 = 440
            // on the vertical axis below.
            var w = stepX * (horizontal ? blocks : itemsInBlock) + 2 * _padding.X - _spacing.X + _offset.X;
            // A docked item reserves the height of one more block, in vertical lists only.
            var rows = horizontal ? itemsInBlock : itemDocked ? blocks + 1 : blocks;
            var h = stepY * rows + 2 * _padding.Y - _spacing.Y + _offset.Y;
            var size = content.Rect.Size;
            // The scroll axis is sized in both layouts, the cross axis only for a grid. Comparing
            // first avoids setting a size that is already there.
            if ((_itemsMod >= 2 || horizontal) && size.X != w) content.SetSizeWithCurrentAnchors(RectAxis.Horizontal, w);
            if ((_itemsMod >= 2 || !horizontal) && size.Y != h) content.SetSizeWithCurrentAnchors(RectAxis.Vertical, h);
        }

        int lo, hi;
        if (horizontal)
        {
            // Horizontal content moves towards negative X as the list is scrolled forward, hence
            // the minus sign on c.X; the vertical case below adds c.Y instead.
            lo = (int)((_spacing.X - c.X - _padding.X - _offset.X) / stepX);
            hi = (int)((v.X - c.X + _spacing.X - _padding.X - _offset.X) / stepX);
        }
        else
        {
            // With items 100 high, spacing 10, a viewport of 300 and c.Y = 240, lo is 250 / 110 =
            // 2 and hi is 550 / 110 = 5. Block 2 spans 220 to 320 and is still visible; block 5
            // starts at 550, one gap past the visible end at 540. Adding the spacing thus drops a
            // block once its items are out, without waiting for its gap, and brings the next one
            // in a gap early.
            lo = (int)((c.Y + _spacing.Y - _padding.Y - _offset.Y) / stepY);
            hi = (int)((c.Y + v.Y + _spacing.Y - _padding.Y - _offset.Y) / stepY);
        }
        lo = Clamp(lo, blocks);
        hi = Clamp(hi, blocks);
        // Scrolling within the same blocks ends here, since the views are children of the content
        // and move with it.
        if (lo == prevMinIndex && hi == prevMaxIndex && !_listChanged) return;
        prevMinIndex = lo;
        prevMaxIndex = hi;

        var p = prototype.AnchoredPosition;
        // Centres the block on the prototype's position: three columns with a step of 110 around 0
        // start at -110 and continue at 0 and 110. Rows of a horizontal grid start above the
        // prototype and go down, so baseY has the opposite sign.
        var baseX = p.X - stepX * (itemsInBlock - 1) / 2;
        var baseY = p.Y + stepY * (itemsInBlock - 1) / 2;

        _keysCache.Clear();
        // A sorted dictionary must not change while it is enumerated, so the loop below walks a
        // copy of the keys.
        _keysCache.AddRange(activeItems.Keys);
        foreach (var key in _keysCache)
        {
            var block = key / itemsInBlock;
            // A view goes back when its block has left the range or when OnItemsChanged dropped
            // its binding. Doing this before the fill loop lets that loop take the same views out
            // again in this pass.
            if (block < lo || block > hi || !_bindedViewModels.ContainsKey(key))
            {
                sceneObjectPool!.ReturnToPool(activeItems[key]);
                activeItems.Remove(key);
            }
        }

        for (var b = lo; b <= hi; b++)
        {
            for (var j = 0; j < itemsInBlock; j++)
            {
                var key = b * itemsInBlock + j;
                // Skips the empty places of a partly filled last block, the block index -1 that an
                // empty list can give, and items that already have a view.
                if (key < 0 || key >= count || activeItems.ContainsKey(key)) continue;
                var view = sceneObjectPool!.GetFromPool();
                if (view is null) return;
                var element = _items[key];
                // The position along the scroll direction comes from the item's block, the one
                // across it from its place j in the block.
                var x = horizontal ? GetPositionHorizontal(key) : baseX + stepX * j;
                var y = horizontal ? baseY - stepY * j : GetPositionVertical(key);
                view.sceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, y);
                _typedBinder.Bind(element, view.sceneObject, view.binds);
                activeItems[key] = view;
                _bindedViewModels[key] = element;
            }
        }

        if (siblingSortingMode != SortModes.Disabled)
        {
            // Each view in turn is made the last sibling, so the order of the walk becomes the
            // sibling order: keys 2, 3, 4 end with 4 last, or with 2 last in reverse.
            var keys = siblingSortingMode == SortModes.DirectOrder ? activeItems.Keys : activeItems.Keys.Reverse();
            foreach (var key in keys)
            {
                var item = activeItems[key].sceneObject;
                item.Transform.SetAsLastSibling();
                item.Name = string.Format("{0}[{1}]", _itemPrototype!.Name, key);
            }
        }
        _listChanged = false;
    }

    /// <summary>
    /// Without blocks a non-negative index gives -1 and a negative one gives 0; the key check in
    /// Update then skips both.
    /// </summary>
    private static int Clamp(int index, int blocks) => index < 0 ? 0 : index > blocks - 1 ? blocks - 1 : index;

    /// <summary>
    /// Position of the item's pivot along X. Integer division turns the index into its block, so
    /// with 3 items per block, width 100, pivot 0.5 and spacing 10, item 7 is in block 2 at 50 +
    /// 110 * 2 = 270. The Max guards against itemsInBlock being 0 before the first Update.
    /// </summary>
    public float GetPositionHorizontal(int index) =>
        _offset.X + itemSize.X * itemPivot.X + _padding.X + (itemSize.X + _spacing.X) * (index / Math.Max(1, itemsInBlock));

    /// <summary>
    /// Rows run downwards, so the result is negated, and the pivot is measured from the top edge as
    /// 1 - itemPivot.Y. With height 100, pivot 1, spacing 10 and one item per block, item 2 sits at
    /// -220.
    /// </summary>
    public float GetPositionVertical(int index) =>
        -(_offset.Y + itemSize.Y * (1 - itemPivot.Y) + _padding.Y + (itemSize.Y + _spacing.Y) * (index / Math.Max(1, itemsInBlock)));

    /// <summary>The anchored position of the pivot of item <paramref name="index"/> along both axes.</summary>
    public Vector2 GetPositionV2(Vector2 size, Vector2 pivot, int index) =>
        _offset + size * pivot + _padding + (size + _spacing) * index;

    /// <summary>Component-wise division, each quotient truncated to an integer.</summary>
    public static Vector2 Vector2DivEachElement(Vector2 a, Vector2 b) => new((int)(a.X / b.X), (int)(a.Y / b.Y));

    private void OnSelectedIndexChanged(int index)
    {
        // The earlier scroll is cancelled first so that two moves do not pull at the same
        // position.
        TryCancelMoveToIndexImpl();
        _moveToIndexImplCancellationSource = new CancellationTokenSource();
        var first = !_selectionReceived;
        var task = first
            ? MoveToIndex(index, _moveToIndexImplCancellationSource.Token, _autoscrollModeOnStart, 0, 0, false, true)
            : MoveToIndex(index, _moveToIndexImplCancellationSource.Token, _autoscrollModeOnSelect, _autoScrollSpeed, _autoScrollErrorEpsilon, false, false);
        task.Await(CancellationToken.None);
        _selectionReceived = true;
    }

    public async Task MoveToIndex(int selectionIndex, CancellationToken ct, ScrollRectHelpers.PositionToScrollMode mode, float animationSpeed,
        float animationErr, bool forceZeroPositionOnSmallContent, bool doNotHideScrollRect)
    {
        // The edges are computed from the index and not read from a view, so an item that is
        // scrolled out can be a target too.
        await ScrollRectHelpers.MoveToIndexWithCustomPositionSource(_scrollRect!, ct, mode, animationSpeed, animationErr,
            forceZeroPositionOnSmallContent, doNotHideScrollRect, k => EdgeOf(selectionIndex, k));
        // Forced because Update may already have run in this frame, before the position changed.
        // An exception or cancellation coming out of the await skips it.
        Update(forced: true);
    }

    /// <summary>
    /// Gives the low edge of the item for corner 0 and the high edge for 1 and up, in the
    /// viewport's local space. A row 100 high with pivot 1 at -220 has its edges at -320 and -220.
    /// The computed position is taken as a local point of the content, then goes through world
    /// space to the viewport.
    /// </summary>
    private Vector3 EdgeOf(int index, int corner)
    {
        var horizontal = IsHorizontal;
        var pos = horizontal ? GetPositionHorizontal(index) : GetPositionVertical(index);
        var s = horizontal ? itemSize.X : itemSize.Y;
        var q = horizontal ? itemPivot.X : itemPivot.Y;
        var value = pos - s * q + (corner < 1 ? 0 : s);
        var point = horizontal ? new Vector3(value, 0, 0) : new Vector3(0, value, 0);
        var content = _scrollRect!.Content!;
        var viewport = _scrollRect.Viewport ?? _scrollRect.SceneObject.GetComponent<RectTransform>()!;
        return viewport.Transform.InverseTransformPoint(content.Transform.TransformPoint(point));
    }

    public void TryCancelMoveToIndexImpl()
    {
        // Cancels once; a source that has already been cancelled is left as it is.
        if (_moveToIndexImplCancellationSource is { IsCancellationRequested: false } cts) cts.Cancel();
    }
}

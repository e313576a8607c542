using System.Numerics;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// A list control that shows a bound collection in a recycling scroll view: only visible cells exist, each bound
/// through the children factory while it is in use. Every structural change reloads the list from its start.
/// </summary>
public sealed class RecyclingScrollerChildrenList : SelectionCollectionBase, IRecyclingScrollViewDelegate, ICollectionControlHelper
{
    private readonly ReactiveProperty<int> _selectionIndex = new(0);
    private ICollectionChildrenFactory? _childrenFactory;
    private RecyclingScrollView? _scroller;
    private readonly Dictionary<RecyclingCellView, ISceneObjectView> _bindedCellViews = new(ReferenceEqualityComparer.Instance);
    private readonly List<Animator> _animatorsCache = new();

    public override ReactiveProperty<int> selectionIndex => _selectionIndex;

    public int BoundCellCount => _bindedCellViews.Count;

    private RecyclingScrollView Scroller => _scroller!;

    protected override void Awake()
    {
        base.Awake();
        _scroller = GetComponent<RecyclingScrollView>()!;
        _scroller.Delegate = this;
        _scroller.cellViewWillRecycle = CellViewWillRecycle;
        _scroller.cellViewVisibilityChanged = CellViewVisibilityChanged;
    }

    public override void SetChildren(ICollectionChildrenFactory childrenFactory)
    {
        ResetChildren();
        _childrenFactory = childrenFactory;
        Scroller.ReloadData(0);
    }

    public override void ResetChildren()
    {
        foreach (var binding in _bindedCellViews.Values) binding.Dispose();
        _bindedCellViews.Clear();
        _childrenFactory = null;
        Scroller.ReloadData(0);
    }

    // The index is not used: every change rebuilds the visible cells from the start.
    public override void Insert(int index) => Scroller.ReloadData(0);
    public override void Remove(int index) => Scroller.ReloadData(0);
    public override void Replace(int index) => Scroller.ReloadData(0);

    public int GetNumberOfCells(RecyclingScrollView scroller) => _childrenFactory?.childCount ?? 0;

    public RecyclingCellView GetCellView(RecyclingScrollView scroller, int dataIndex, int cellIndex)
    {
        var template = _childrenFactory!.LoadPrototype(dataIndex);
        var cell = scroller.GetCellView(template);
        _bindedCellViews[cell] = _childrenFactory.Bind(cell.SceneObject, dataIndex);
        return cell;
    }

    private void CellViewWillRecycle(RecyclingCellView cell)
    {
        if (!_bindedCellViews.Remove(cell, out var binding)) return;
        binding.Dispose();
    }

    private void CellViewVisibilityChanged(RecyclingCellView cell)
    {
        if (!cell.active) return;
        _animatorsCache.Clear();
        cell.SceneObject.GetComponentsInChildren(_animatorsCache);
        // A reused cell shows its animated state at once.
        foreach (var animator in _animatorsCache)
            if (animator.IsActiveAndEnabled) animator.Update(Time.DeltaTime);
    }

    public float GetCellViewSize(RecyclingScrollView scroller, int dataIndex)
    {
        var template = _childrenFactory!.LoadPrototype(dataIndex);
        var direction = (int)scroller.scrollDirection;
        if (template.GetComponent<ILayoutController>() is null) return GetItemSize(template, direction);
        // Measured on a real, bound cell laid out as it will be shown; recycling it drops the binding.
        var cell = GetCellView(scroller, dataIndex, 0);
        cell.active = true;
        cell.Transform.SetParent(scroller.Container.Transform, false);
        cell.GetComponent<ILayoutController>()?.SetLayoutVertical();
        var size = GetItemSize(cell.SceneObject, direction);
        scroller.RecycleCell(cell);
        return size;
    }

    private static float GetItemSize(SceneObject item, int direction)
    {
        if (item.GetComponent<LayoutElement>() is { } layout)
        {
            var preferred = direction == 1 ? layout.PreferredWidth : layout.PreferredHeight;
            if (preferred != -1) return preferred;
        }
        var rect = UiObjects.EnsureRect(item).Rect;
        return direction == 1 ? rect.Width : rect.Height;
    }

    public bool NeedSmoothScroll(ScrollRect scrollRect, int childIndex) => true;

    public Vector2 GetRelativeChildOffset(ScrollRect scrollRect, int childIndex)
    {
        var scroller = Scroller;
        var visible = scroller.ScrollRectSize;
        var p = scroller.GetCellFarEdgeOffset(childIndex) - visible;
        var last = scroller.GetCellFarEdgeOffset(scroller.NumberOfCells - 1) - visible;
        // A list not longer than its view has nowhere to scroll (the divisor would be zero or negative): stay at the start.
        var f = last > 0 ? p / last : 0f;
        return scroller.scrollDirection == RecyclingScrollView.ScrollDirectionEnum.Horizontal ? new Vector2(f, 0) : new Vector2(0, 1 - f);
    }
}

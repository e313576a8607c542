using System.Numerics;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Graphics.Effects;

/// <summary>A cell of a recycling scroll view: made from a template, reused for other data indices as the list scrolls.</summary>
public sealed class RecyclingCellView : Behaviour
{
    /// <summary>Whether the cell is in use (shown) rather than waiting in the pool.</summary>
    public bool active;
    public int dataIndex = -1;
    public int cellIndex = -1;
    public SceneObject? template;
}

/// <summary>What a recycling scroll view asks of its list: the count, each cell's size and each cell's view.</summary>
public interface IRecyclingScrollViewDelegate
{
    int GetNumberOfCells(RecyclingScrollView scroller);
    float GetCellViewSize(RecyclingScrollView scroller, int dataIndex);
    RecyclingCellView GetCellView(RecyclingScrollView scroller, int dataIndex, int cellIndex);
}

/// <summary>
/// A scroll rect whose cells exist only while they reach into the visible area: cells leaving it are recycled into a
/// pool per template and handed out again for the cells coming in. Cells are laid out end to end along the scroll
/// direction (from the top, or from the left).
/// </summary>
public sealed class RecyclingScrollView : Behaviour
{
    public enum ScrollDirectionEnum
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public ScrollDirectionEnum scrollDirection;
    public float spacing;

    private readonly List<float> _sizes = new();
    private readonly List<float> _farEdges = new();
    private readonly Dictionary<SceneObject, Stack<RecyclingCellView>> _pool = new(ReferenceEqualityComparer.Instance);
    private readonly List<RecyclingCellView> _active = new();
    private ScrollRect? _scrollRect;

    public IRecyclingScrollViewDelegate? Delegate { get; set; }
    public Action<RecyclingCellView>? cellViewWillRecycle;
    public Action<RecyclingCellView>? cellViewVisibilityChanged;

    public ScrollRect ScrollRect => _scrollRect ??= GetComponent<ScrollRect>() ?? SceneObject.AddComponent<ScrollRect>();
    public RectTransform Container => ScrollRect.Content ?? throw new InvalidOperationException($"The scroll view {SceneObject.Name} has no content.");
    public IReadOnlyList<RecyclingCellView> ActiveCells => _active;
    public int NumberOfCells => _sizes.Count;

    private int Axis => scrollDirection == ScrollDirectionEnum.Horizontal ? 0 : 1;

    /// <summary>The size of the visible area along the scroll direction.</summary>
    public float ScrollRectSize
    {
        get
        {
            var view = ScrollRect.Viewport ?? UiObjects.EnsureRect(SceneObject);
            return Axis == 0 ? view.Rect.Width : view.Rect.Height;
        }
    }

    /// <summary>The offset from the content's start of the far edge of a cell (its bottom, or its right).</summary>
    public float GetCellFarEdgeOffset(int dataIndex) => dataIndex >= 0 && dataIndex < _farEdges.Count ? _farEdges[dataIndex] : 0f;

    public float ScrollPosition
    {
        get
        {
            var range = Math.Max(ContentSize - ScrollRectSize, 0f);
            return Axis == 0 ? ScrollRect.HorizontalNormalizedPosition * range : (1f - ScrollRect.VerticalNormalizedPosition) * range;
        }
    }

    private float ContentSize => _farEdges.Count == 0 ? 0f : _farEdges[^1];

    /// <summary>Asks the delegate for everything again and scrolls to the given share of the content (0 the start).</summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        foreach (var cell in _active.ToArray()) RecycleCell(cell);
        _active.Clear();
        _sizes.Clear();
        _farEdges.Clear();
        var count = Delegate?.GetNumberOfCells(this) ?? 0;
        var edge = 0f;
        for (var i = 0; i < count; i++)
        {
            var size = Delegate!.GetCellViewSize(this, i);
            _sizes.Add(size);
            edge += size + (i > 0 ? spacing : 0f);
            _farEdges.Add(edge);
        }
        var content = Container;
        content.SizeDelta = Axis == 0 ? new Vector2(ContentSize, content.SizeDelta.Y) : new Vector2(content.SizeDelta.X, ContentSize);
        if (Axis == 0) ScrollRect.HorizontalNormalizedPosition = scrollPositionFactor;
        else ScrollRect.VerticalNormalizedPosition = 1f - scrollPositionFactor;
        RefreshActiveCells();
    }

    /// <summary>A recycled cell made from the template, or a new one.</summary>
    public RecyclingCellView GetCellView(SceneObject template)
    {
        if (_pool.TryGetValue(template, out var spare) && spare.Count > 0)
        {
            var reused = spare.Pop();
            reused.SceneObject.SetActive(true);
            return reused;
        }
        var made = Instantiate(template, Container.Transform);
        var cell = made.GetComponent<RecyclingCellView>() ?? made.AddComponent<RecyclingCellView>();
        cell.template = template;
        return cell;
    }

    /// <summary>Puts a cell back into its template's pool.</summary>
    public void RecycleCell(RecyclingCellView cell)
    {
        cellViewWillRecycle?.Invoke(cell);
        _active.Remove(cell);
        if (cell.active)
        {
            cell.active = false;
            cellViewVisibilityChanged?.Invoke(cell);
        }
        cell.dataIndex = -1;
        cell.SceneObject.SetActive(false);
        if (cell.template is null) return;
        if (!_pool.TryGetValue(cell.template, out var spare)) _pool[cell.template] = spare = new Stack<RecyclingCellView>();
        spare.Push(cell);
    }

    protected override void LateUpdate() => RefreshActiveCells();

    /// <summary>Recycles the cells that left the visible area and asks for the ones that came into it.</summary>
    public void RefreshActiveCells()
    {
        if (Delegate is null) return;
        var start = ScrollPosition;
        var end = start + ScrollRectSize;
        var first = -1;
        var last = -1;
        for (var i = 0; i < _farEdges.Count; i++)
        {
            var near = _farEdges[i] - _sizes[i];
            if (_farEdges[i] < start || near > end) continue;
            if (first < 0) first = i;
            last = i;
        }
        foreach (var cell in _active.ToArray())
            if (cell.dataIndex < first || cell.dataIndex > last) RecycleCell(cell);
        for (var i = first; i >= 0 && i <= last; i++)
        {
            if (_active.Exists(c => c.dataIndex == i)) continue;
            var cell = Delegate.GetCellView(this, i, i - first);
            cell.dataIndex = i;
            cell.cellIndex = i - first;
            Place(cell, i);
            _active.Add(cell);
            cell.active = true;
            cellViewVisibilityChanged?.Invoke(cell);
        }
    }

    private void Place(RecyclingCellView cell, int index)
    {
        var rect = UiObjects.EnsureRect(cell.SceneObject);
        if (!ReferenceEquals(rect.Transform.Parent, Container.Transform)) rect.Transform.SetParent(Container.Transform, false);
        var near = _farEdges[index] - _sizes[index];
        if (Axis == 0)
        {
            rect.AnchorMin = new Vector2(0, 0);
            rect.AnchorMax = new Vector2(0, 1);
            rect.Pivot = new Vector2(0, 0.5f);
            rect.SizeDelta = new Vector2(_sizes[index], 0);
            rect.AnchoredPosition = new Vector2(near, 0);
        }
        else
        {
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(1, 1);
            rect.Pivot = new Vector2(0.5f, 1);
            rect.SizeDelta = new Vector2(0, _sizes[index]);
            rect.AnchoredPosition = new Vector2(0, -near);
        }
    }
}

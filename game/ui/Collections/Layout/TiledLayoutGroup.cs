/*
 * Sizes and places tiles in columns over several layout passes. CalculateLayoutInputHorizontal
 * collects the children into _rectChildren and counts columns; SetLayoutHorizontal sets anchors
 * and sizes; SetLayoutVertical reads those sizes back and places the children on both axes, so the
 * passes depend on that order. The counting loop and the placing loop encode the same tile rules
 * and must change together. Property, child and size changes mark the group for another rebuild.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Collections;

/// <summary>Marks a child of a tiled layout as taking one cell, a whole column, or a square of columns.</summary>
public class TiledLayoutElement : Behaviour
{
    public enum TileType
    {
        Normal = 0,
        Column = 1,
        Quad = 2,
    }

    public TileType tileType;
}

/// <summary>
/// Lays its children out in a band of columns growing to the right, <see cref="rowCount"/> cells high; columns and
/// quads start at the next whole column.
/// </summary>
public class TiledLayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, IRectTransformListener, ITransformChildrenListener
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private int _rowCount = 2;
    private RectTransform? _rectTransform;
    private readonly DrivenRectTransformTracker _tracker = new();
    private Vector2 _totalSize;
    private readonly List<RectTransform> _rectChildren = new();
    private IDisposable? _childWatch;

    public Vector2 cellSize { get => _cellSize; set => SetProperty(ref _cellSize, value); }

    public Vector2 spacing { get => _spacing; set => SetProperty(ref _spacing, value); }

    /// <summary>
    /// Kept at 1 or more because the column count divides by it.
    /// </summary>
    public int rowCount { get => _rowCount; set => SetProperty(ref _rowCount, Math.Max(1, value)); }

    public RectTransform rectTransform => _rectTransform ??= UiObjects.EnsureRect(SceneObject);

    public List<RectTransform> rectChildren => _rectChildren;

    public float MinWidth => _totalSize.X;
    public float PreferredWidth => _totalSize.X;
    public float FlexibleWidth => -1;
    public float MinHeight => _totalSize.Y;
    public float PreferredHeight => _totalSize.Y;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    private static TiledLayoutElement.TileType TypeOf(RectTransform child) =>
        child.SceneObject.GetComponent<TiledLayoutElement>()?.tileType ?? TiledLayoutElement.TileType.Normal;

    public void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        foreach (var t in rectTransform.Transform.Children)
        {
            if (t.SceneObject.GetComponent<RectTransform>() is not { } rect || !t.SceneObject.ActiveInHierarchy) continue;
            var ignorers = t.SceneObject.Components.OfType<ILayoutIgnorer>().ToList();
            // A child with ignorers is left out only when all of them ask for it; a single one
            // that declines keeps it in.
            if (ignorers.Count == 0 || ignorers.Any(i => !i.IgnoreLayout)) _rectChildren.Add(rect);
        }
        // Drops what the previous pass registered; the two Set methods register the current
        // children again.
        _tracker.Clear();
        var b = 0f;
        var q = 1f / _rowCount;
        foreach (var child in _rectChildren)
        {
            // b counts columns, with a normal tile adding 1 / rowCount. In two rows the sequence
            // normal, column, normal goes 0.5, 2, 2.5, which rounds up to 3 columns; cells 100
            // wide with spacing 10 then give 3 * 110 - 10 = 320.
            switch (TypeOf(child))
            {
                case TiledLayoutElement.TileType.Column: b = MathF.Ceiling(b) + 1; break;
                case TiledLayoutElement.TileType.Quad: b = MathF.Ceiling(b) + _rowCount; break;
                default: b += q; break;
            }
        }
        _totalSize.X = MathF.Ceiling(b) * (_cellSize.X + _spacing.X) - _spacing.X;
    }

    public void CalculateLayoutInputVertical() => _totalSize.Y = ColumnHeight;

    /// <summary>
    /// There is one gap fewer than there are rows: two cells of 100 with spacing 10 give 210.
    /// </summary>
    private float ColumnHeight => _rowCount * (_cellSize.Y + _spacing.Y) - _spacing.Y;

    private float QuadWidth => _rowCount * (_cellSize.X + _spacing.X) - _spacing.X;

    public void SetLayoutHorizontal()
    {
        foreach (var child in _rectChildren)
        {
            _tracker.Add(this, child, DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.Anchors | DrivenTransformProperties.SizeDelta);
            // Both anchors sit on the parent's top-left corner, so SizeDelta is the child's full
            // size, which SetLayoutVertical relies on.
            child.AnchorMin = new Vector2(0, 1);
            child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = TypeOf(child) switch
            {
                TiledLayoutElement.TileType.Column => new Vector2(_cellSize.X, ColumnHeight),
                TiledLayoutElement.TileType.Quad => new Vector2(QuadWidth, ColumnHeight),
                _ => _cellSize,
            };
        }
    }

    /// <summary>
    /// Walks the cells with a as the column and r as the row. For normal, column, normal in two
    /// rows, with cells 100 wide and spacing 10, the left insets are 0, 110 and 220.
    /// </summary>
    public void SetLayoutVertical()
    {
        var a = 0;
        var r = 0;
        foreach (var child in _rectChildren)
        {
            var type = TypeOf(child);
            // The pattern "or" binds before &&, so a column or a quad moves on from a partly
            // filled column, while one met at row 0 starts in place.
            if (type is TiledLayoutElement.TileType.Column or TiledLayoutElement.TileType.Quad && r != 0)
            {
                a++;
                r = 0;
            }
            _tracker.Add(this, child, DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.Anchors | DrivenTransformProperties.SizeDelta);
            var size = child.SizeDelta;
            child.SetInsetAndSizeFromParentEdge(RectEdge.Left, (_cellSize.X + _spacing.X) * a, size.X);
            child.SetInsetAndSizeFromParentEdge(RectEdge.Top, (_cellSize.Y + _spacing.Y) * r, size.Y);
            switch (type)
            {
                case TiledLayoutElement.TileType.Quad: a += _rowCount; r = 0; break;
                case TiledLayoutElement.TileType.Column: a++; r = 0; break;
                default:
                    // A filled column wraps to the top of the next one.
                    if (++r == _rowCount)
                    {
                        a++;
                        r = 0;
                    }
                    break;
            }
        }
    }

    private void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>
    /// A property changed while the group is inactive is not lost: the field keeps it, and OnEnable
    /// marks the group.
    /// </summary>
    private void SetDirty()
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable()
    {
        // Held until OnDisable disposes it, so the watch lasts only as long as the group is
        // enabled.
        _childWatch = UiSystem.For(World).WatchChildren(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        _childWatch?.Dispose();
        _childWatch = null;
        _tracker.Clear();
        // Calls the rebuilder directly because SetDirty returns early unless the group is active
        // and enabled.
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Called when an animation has set the group's properties.</summary>
    public void OnDidApplyAnimationProperties() => SetDirty();

    public void OnRectTransformDimensionsChange()
    {
        // Only a root group follows its own size; a nested one is sized by its parent's pass.
        if (rectTransform.ParentRect is { } p && p.SceneObject.GetComponent<ILayoutGroup>() is not null) return;
        SetDirty();
    }

    public void OnTransformParentChanged() { }

    public void OnTransformChildrenChanged() => SetDirty();
}

using Platform.Engine.Rendering;
using System.Numerics;

namespace Platform.Engine.UI;

/// <summary>
/// Base of the groups that place their active children (minus those that ignore layout): padding, child alignment,
/// the sizes this group reports, and the helpers that set a child along one axis from the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, IRectTransformListener, ITransformChildrenListener
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> _rectChildren = new();
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    private IDisposable? _childWatch;
    private RectTransform? _rect;

    protected DrivenRectTransformTracker Tracker { get; private set; } = new();

    public RectOffset Padding { get => _padding; set => SetProperty(ref _padding, value ?? new RectOffset()); }
    public TextAnchor ChildAlignment { get => _childAlignment; set => SetProperty(ref _childAlignment, value); }

    public RectTransform RectTransform => _rect ??= UiObjects.EnsureRect(SceneObject);

    /// <summary>The children taking part in the current layout pass, in sibling order.</summary>
    public IReadOnlyList<RectTransform> RectChildren => _rectChildren;

    // ----- element -----

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        foreach (var child in RectTransform.Transform.ChildList)
        {
            var so = child.SceneObject;
            if (!so.ActiveInHierarchy) continue;
            var rt = so.GetComponent<RectTransform>();
            if (rt is null) continue;
            var ignored = false;
            var any = false;
            foreach (var c in so.Components)
            {
                if (c is not ILayoutIgnorer ig || c is Behaviour { IsActiveAndEnabled: false }) continue;
                any = true;
                if (ig.IgnoreLayout) ignored = true;
                else { ignored = false; break; }
            }
            if (any && ignored) continue;
            _rectChildren.Add(rt);
        }
        Tracker.Clear();
    }

    public abstract void CalculateLayoutInputVertical();

    public virtual float MinWidth => _totalMin.X;
    public virtual float PreferredWidth => _totalPreferred.X;
    public virtual float FlexibleWidth => _totalFlexible.X;
    public virtual float MinHeight => _totalMin.Y;
    public virtual float PreferredHeight => _totalPreferred.Y;
    public virtual float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible; }
        else { _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible; }
    }

    /// <summary>Where content of the required size starts along an axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - requiredSpace;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left/top, 0.5 for centre, 1 for right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Places a child at <paramref name="pos"/> from the top-left along an axis, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        Tracker.Add(this, rect, DrivenTransformProperties.Anchors | (axis == 0 ? DrivenTransformProperties.AnchoredPositionX : DrivenTransformProperties.AnchoredPositionY));
        SetChild(rect, axis, pos, axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y, setSize: false);
    }

    /// <summary>Places and sizes a child along an axis, from the top-left.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        Tracker.Add(this, rect, DrivenTransformProperties.Anchors | (axis == 0
            ? DrivenTransformProperties.AnchoredPositionX | DrivenTransformProperties.SizeDeltaX
            : DrivenTransformProperties.AnchoredPositionY | DrivenTransformProperties.SizeDeltaY));
        SetChild(rect, axis, pos, size, setSize: true);
    }

    private static void SetChild(RectTransform rect, int axis, float pos, float size, bool setSize)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        if (setSize) rect.SizeDelta = axis == 0 ? new Vector2(size, rect.SizeDelta.Y) : new Vector2(rect.SizeDelta.X, size);
        var a = rect.AnchoredPosition;
        a = axis == 0 ? new Vector2(pos + size * rect.Pivot.X, a.Y) : new Vector2(a.X, -pos - size * (1f - rect.Pivot.Y));
        rect.AnchoredPosition = a;
    }

    // ----- dirtiness -----

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    protected void SetDirty()
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnable()
    {
        _childWatch = UiSystem.For(World).WatchChildren(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        _childWatch?.Dispose();
        _childWatch = null;
        Tracker.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    public virtual void OnRectTransformDimensionsChange()
    {
        // Only a root group reacts to its own size; a nested one is sized by its parent's pass.
        if (RectTransform.ParentRect is { } p && p.SceneObject.GetComponent<ILayoutGroup>() is Behaviour { IsActiveAndEnabled: true }) return;
        SetDirty();
    }

    public virtual void OnTransformParentChanged() => SetDirty();

    public virtual void OnTransformChildrenChanged() => SetDirty();

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _rect = null;
        _childWatch = null;
        // A copy drives its own children; a shared tracker would release the template's when the copy clears.
        Tracker = new DrivenRectTransformTracker();
    }
}

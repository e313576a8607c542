/*
 * Keeps a contiguous run of views, headIndex to tailIndex, and measures them along the flow
 * direction in the parent's space, where the window runs from 0 to the visible range. A drag or
 * coasting moves the list's transform through MoveBy; the Expand methods then make views at the
 * ends and the Collapse methods dispose those that left. ResetParentPositioning hands the
 * transform's offset over to the views, and when no view is left the transform itself marks where
 * the run continues. Binding goes through ResetChildren and then InitProvider; Tick settles the
 * ends and coasts.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>
/// A list control for long lists: views exist only for the run of elements that reach into the window, made and
/// disposed one at a time at its ends as the player drags it. It coasts after a fling and eases back when dragged
/// past either end. The list's own rectangle is both the window and the moving content.
/// </summary>
public class VirtualList : SelectionCollectionBase, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum Orientation
    {
        TopToBottom = 0,
        LeftToRight = 1,
        BottomToTop = 2,
        RightToLeft = 3,
    }

    public Orientation orientation;
    public bool forceExpandChildren;
    /// <summary>
    /// Gap between neighbouring views along the flow, also used to decide when the next view
    /// reaches the window.
    /// </summary>
    public float spacing;
    /// <summary>
    /// Seconds after the last drag step at which coasting has died out; a value no longer than the
    /// frame's time step turns it off.
    /// </summary>
    public float inertiaTime;
    /// <summary>
    /// Seconds the pull back to an end takes. Zero makes it jump, and a value shorter than a frame
    /// also enforces the ends during a drag.
    /// </summary>
    public float easeTime;
    public Scrollbar? scrollbar;

    private ICollectionChildrenFactory? _childrenFactory;
    private int _count;
    private ListDisposable<IDisposableSceneObject>? _items;
    /// <summary>
    /// Units per second along the flow, averaged over drag steps: from rest, 10 units in 0.02
    /// seconds give (0 + 500) / 2 = 250.
    /// </summary>
    private float _speed;
    /// <summary>
    /// Set by a drag step and cleared by Tick, so that Tick can tell a moving pointer from one held
    /// still.
    /// </summary>
    private bool _hasDraggedThisFrame;
    private RectTransform _rectTransform = null!;
    private bool _isDragging;
    private float _timeSinceLastInteraction;
    private PerInstance<ReactiveProperty<int>> _selectionIndex;

    /// <summary>
    /// Element index of the first view, so element i is at i - headIndex in the run. With no views
    /// it is the element ExpandTail makes next.
    /// </summary>
    public int headIndex { get; private set; }

    /// <summary>
    /// One less than headIndex when no view is shown.
    /// </summary>
    public int tailIndex => headIndex + ShownCount - 1;

    public override ReactiveProperty<int> selectionIndex => _selectionIndex.Get(this, () => new ReactiveProperty<int>(0));

    public bool IsDragging => _isDragging;

    public float Speed => _speed;

    /// <summary>The number of views alive now.</summary>
    public int ShownCount => _items?.Count ?? 0;

    /// <summary>The shown views, first to last.</summary>
    public IEnumerable<IDisposableSceneObject> ShownItems => _items ?? Enumerable.Empty<IDisposableSceneObject>();

    private RectTransform Rect => _rectTransform ??= UiObjects.EnsureRect(SceneObject);

    protected override void Awake()
    {
        _rectTransform = UiObjects.EnsureRect(SceneObject);
        AdjustScrollbar();
    }

    // ---- binding ----

    public override void SetChildren(ICollectionChildrenFactory childrenFactory)
    {
        ArgumentNullException.ThrowIfNull(childrenFactory);
        ResetChildren();
        InitProvider(childrenFactory, childrenFactory.childCount);
    }

    public void InitProvider(ICollectionChildrenFactory childrenFactory, int count)
    {
        // Binding over a live factory would lose track of its views without disposing them, so the
        // caller has to reset first.
        if (_childrenFactory is not null) throw new InvalidOperationException("must reset before init");
        _childrenFactory = childrenFactory;
        _items = new ListDisposable<IDisposableSceneObject>();
        _count = count;
        // The head survives a reset; a source that came back shorter must not be asked for elements past its end.
        headIndex = Math.Clamp(headIndex, 0, Math.Max(0, count - 1));
        // Runs last because it relies on the run, the count and the head set above.
        ExpandTail();
    }

    public override void ResetChildren()
    {
        if (_childrenFactory is null) return;
        _childrenFactory = null;
        var items = _items;
        // The field is cleared before the views are disposed, so code reached from their disposal
        // sees an empty run.
        _items = null;
        items?.Dispose();
        _count = 0;
        SetParentOrientedPos(0);
        AdjustScrollbar();
    }

    public override void Insert(int index)
    {
        if (index < 0) throw new ArgumentException("must be positive", nameof(index));
        // An index equal to the count is allowed and appends.
        if (index > _count) throw new ArgumentException("must be in range", nameof(index));
        _count++;
        if (index > headIndex)
        {
            if (index < headIndex + ShownCount)
            {
                // Read before the run changes, since LayoutItems puts the transform back to 0 and
                // lays the views out from this position.
                var h = GetOrientedHeadPos();
                _items!.Insert(index - headIndex, SpawnItem(index));
                LayoutItems(h);
                CollapseHead();
                CollapseTail();
            }
            // Also covers an element added directly after the run, which gets a view only if the
            // window still has room.
            ExpandTail();
        }
        else
        {
            // An element inserted at or before the head stays out of view, and the shown views
            // keep their places: with head 5, inserting at 5 makes the head 6. An insert into an
            // empty list takes this path too and leaves the head at 1 without a view; settling in
            // Tick then brings the element in through ExpandHead.
            headIndex++;
        }
        AdjustScrollbar();
    }

    public override void Remove(int index)
    {
        CheckExisting(index);
        _count--;
        if (index < headIndex)
        {
            // The removed element had no view; only the numbering of the run moves down.
            headIndex--;
        }
        else if (index < headIndex + ShownCount)
        {
            // The head itself may be the view removed below, so its position is taken first and
            // its successor moves into that place.
            var h = GetOrientedHeadPos();
            _items!.RemoveAt(index - headIndex);
            // If the run is now empty, the transform goes to 0 and ExpandTail starts again at the
            // window's beginning.
            LayoutItems(ShownCount > 0 ? h : 0);
            CollapseHead();
            ExpandTail();
        }
        AdjustScrollbar();
    }

    public override void Replace(int index)
    {
        CheckExisting(index);
        if (_items is not null && index >= headIndex && index < headIndex + ShownCount)
        {
            var h = GetOrientedHeadPos();
            // The new view is made first; storing it disposes the old one.
            _items[index - headIndex] = SpawnItem(index);
            LayoutItems(h);
            CollapseHead();
            CollapseTail();
            // A larger view may have pushed others out of the window and a smaller one may have
            // left room, so both cases are handled after the layout.
            ExpandTail();
        }
        AdjustScrollbar();
    }

    private void CheckExisting(int index)
    {
        if (index < 0) throw new ArgumentException("must be positive", nameof(index));
        if (index >= _count) throw new ArgumentException("must be in range", nameof(index));
    }

    // ---- geometry ----

    private Vector2 FlowDirection => orientation switch
    {
        Orientation.TopToBottom => new Vector2(0, -1),
        Orientation.LeftToRight => new Vector2(1, 0),
        Orientation.BottomToTop => new Vector2(0, 1),
        Orientation.RightToLeft => new Vector2(-1, 0),
        _ => throw new NotSupportedException("orientation not supported"),
    };

    /// <summary>
    /// Projects onto the flow, so that larger always means further along the list: from top to
    /// bottom, y = -30 becomes 30.
    /// </summary>
    private float ToOriented(Vector2 v) => Vector2.Dot(v, FlowDirection);

    private float ToOriented(Vector3 v) => ToOriented(new Vector2(v.X, v.Y));

    public float GetOrientedVisibleRange() => Math.Abs(ToOriented(Rect.Rect.Size));

    public float GetParentOrientedPos() => ToOriented(Transform.LocalPosition);

    /// <summary>
    /// Changes only the part along the flow; the position across it is kept.
    /// </summary>
    public void SetParentOrientedPos(float p)
    {
        var d = FlowDirection;
        var local = Transform.LocalPosition;
        var current = ToOriented(local);
        Transform.LocalPosition = local + new Vector3(d * (p - current), 0);
    }

    private float GetOrientedPos(IDisposableSceneObject item) => GetParentOrientedPos() + ToOriented(item.sceneObject.Transform.LocalPosition);

    private void SetOrientedPos(IDisposableSceneObject item, float pos) => OrientedMove(item, pos - GetOrientedPos(item));

    private float GetOrientedSize(IDisposableSceneObject item) =>
        Math.Abs(ToOriented(item.sceneObject.GetComponent<RectTransform>()!.Rect.Size));

    private void OrientedMove(IDisposableSceneObject item, float offset) =>
        item.sceneObject.Transform.LocalPosition += new Vector3(FlowDirection * offset, 0);

    /// <summary>
    /// Without views, the transform's own position stands for the place where the run would begin.
    /// </summary>
    public float GetOrientedHeadPos() => ShownCount > 0 ? GetOrientedPos(_items![0]) : GetParentOrientedPos();

    public float GetOrientedTailPos()
    {
        // The spacing is subtracted so that adding it again, as ExpandTail does, gives exactly the
        // transform's position.
        if (ShownCount == 0) return GetParentOrientedPos() - spacing;
        var last = _items![^1];
        return GetOrientedPos(last) + GetOrientedSize(last);
    }

    // ---- the shown run ----

    private IDisposableSceneObject SpawnItem(int index)
    {
        // ExpandHead asks for the element before the head, which would give -1, so the sibling
        // position is held at 0.
        var item = _childrenFactory!.Create(index, Rect.Transform, Math.Max(0, index - headIndex));
        // Stretches the view across the flow only; its size along the flow stays its own, since
        // the layout measures it.
        if (forceExpandChildren)
        {
            var r = item.sceneObject.GetComponent<RectTransform>()!;
            switch (orientation)
            {
                case Orientation.LeftToRight or Orientation.RightToLeft:
                    r.AnchorMin = new Vector2(r.AnchorMin.X, 0);
                    r.AnchorMax = new Vector2(r.AnchorMax.X, 1);
                    r.OffsetMin = new Vector2(r.OffsetMin.X, 0);
                    r.OffsetMax = new Vector2(r.OffsetMax.X, 0);
                    break;
                case Orientation.TopToBottom or Orientation.BottomToTop:
                    r.AnchorMin = new Vector2(0, r.AnchorMin.Y);
                    r.AnchorMax = new Vector2(1, r.AnchorMax.Y);
                    r.OffsetMin = new Vector2(0, r.OffsetMin.Y);
                    r.OffsetMax = new Vector2(0, r.OffsetMax.Y);
                    break;
                default:
                    throw new NotSupportedException("orientation not supported");
            }
        }
        return item;
    }

    private void ExpandTail()
    {
        var before = ShownCount;
        var range = GetOrientedVisibleRange();
        // With a window of 100, views of 40 and spacing of 10, views start at 0 and 50; the next
        // would start at 100 and is not made. The count ends the loop even for views of no size.
        while (headIndex + ShownCount < _count && GetOrientedTailPos() + spacing < range)
        {
            var item = SpawnItem(headIndex + ShownCount);
            _items!.Add(item);
            // The first view keeps the position it was made with, as there is no neighbour to
            // place it against.
            if (ShownCount > 1)
            {
                var prev = _items[^2];
                SetOrientedPos(item, GetOrientedPos(prev) + GetOrientedSize(prev) + spacing);
            }
        }
        if (ShownCount != before) ResetParentPositioning();
    }

    private void ExpandHead()
    {
        var before = ShownCount;
        // A gap larger than the spacing means the previous element reaches into the window: with
        // the head at 12 and spacing of 10, it ends at 2.
        while (headIndex > 0 && GetOrientedHeadPos() > spacing)
        {
            // Taken before the insert, after which the new view would be the head being measured.
            var h = GetOrientedHeadPos();
            var item = SpawnItem(headIndex - 1);
            _items!.Insert(0, item);
            headIndex--;
            SetOrientedPos(item, h - spacing - GetOrientedSize(item));
        }
        if (ShownCount != before) ResetParentPositioning();
    }

    private void CollapseHead()
    {
        var before = ShownCount;
        // Drops a view only once its far edge is below 0, while ExpandHead makes one only when
        // that edge would be above 0, so the two do not undo each other.
        while (ShownCount > 0 && GetOrientedHeadPos() + GetOrientedSize(_items![0]) < 0)
        {
            var p = 0f;
            var only = ShownCount == 1;
            // Before the last view goes, notes where its successor would start; the transform
            // takes that place so the run can continue from there.
            if (only) p = GetOrientedPos(_items[0]) + GetOrientedSize(_items[0]) + spacing;
            _items.RemoveAt(0);
            headIndex++;
            if (ShownCount == 0) SetParentOrientedPos(p);
        }
        if (ShownCount != before) ResetParentPositioning();
    }

    private void CollapseTail()
    {
        var before = ShownCount;
        var range = GetOrientedVisibleRange();
        while (ShownCount > 0 && GetOrientedPos(_items![^1]) > range)
        {
            var p = 0f;
            // The head index does not change here, so the place kept is the start of the removed
            // view itself.
            if (ShownCount == 1) p = GetOrientedPos(_items[^1]);
            _items.RemoveAt(ShownCount - 1);
            if (ShownCount == 0) SetParentOrientedPos(p);
        }
        if (ShownCount != before) ResetParentPositioning();
    }

    /// <summary>Brings the list's own transform back to rest, moving the views so that none of them moves on screen.</summary>
    private void ResetParentPositioning()
    {
        // With no views, the offset of the transform is the only record of the position and must
        // not be cleared.
        if (ShownCount == 0) return;
        var p = GetParentOrientedPos();
        // Offsets of up to one unit are left alone, which saves moving all views for tiny shifts.
        if (Math.Abs(p) <= 1.0f) return;
        SetParentOrientedPos(0);
        foreach (var item in _items!) OrientedMove(item, p);
    }

    private void LayoutItems(float h)
    {
        SetParentOrientedPos(0);
        var pos = h;
        foreach (var item in _items!)
        {
            SetOrientedPos(item, pos);
            pos += GetOrientedSize(item) + spacing;
        }
    }

    private void AdjustScrollbar()
    {
        if (scrollbar is null) return;
        scrollbar.Interactable = false;
        if (_count < 1)
        {
            scrollbar.Size = 1;
            scrollbar.Value = 0;
            return;
        }
        var shown = ShownCount;
        scrollbar.Size = (float)shown / _count;
        // With ten elements, four shown and head 3, the size is 0.4 and the value 3 / 6 = 0.5.
        // When everything is shown there is no range to divide by, so the value is 0.
        scrollbar.Value = _count - shown > 0 ? (float)headIndex / (_count - shown) : 0;
    }

    // ---- dragging ----

    public void OnBeginDrag(PointerEventData eventData)
    {
        _isDragging = true;
        DragStep(eventData);
    }

    public void OnDrag(PointerEventData eventData) => DragStep(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        _isDragging = false;
        DragStep(eventData);
    }

    private void DragStep(PointerEventData eventData)
    {
        if (_childrenFactory is null) return;
        var d = ToOriented(new Vector3(eventData.Delta, 0));
        MoveBy(d);
        _timeSinceLastInteraction = 0;
        var t = World.Time.DeltaTime;
        // A drag in a frame of no length (the first, or a paused one) would make the speed infinite and the positions NaN.
        if (t > 0) _speed = (_speed + d / t) * 0.5f;
        _hasDraggedThisFrame = true;
    }

    private void MoveBy(float d)
    {
        // Expanding comes before collapsing, so new views are placed against neighbours that are
        // still there even when a large step carries the old ones out.
        SetParentOrientedPos(GetParentOrientedPos() + d);
        ExpandHead();
        ExpandTail();
        CollapseHead();
        CollapseTail();
        AdjustScrollbar();
    }

    protected override void Update() => Tick(World.Time.DeltaTime);

    /// <summary>One frame of settling and coasting with the frame's time step.</summary>
    public void Tick(float t)
    {
        // A pointer held still for a frame loses its speed, so letting go afterwards does not
        // fling the list.
        if (_hasDraggedThisFrame) _hasDraggedThisFrame = false;
        else if (_isDragging) _speed = 0;
        if (_childrenFactory is null) return;
        _timeSinceLastInteraction += t;

        if (!_isDragging || easeTime < t)
        {
            var range = GetOrientedVisibleRange();
            var shifted = false;
            // The last element is shown and ends before the window does, so the content is shifted
            // forward by the gap.
            if (headIndex + ShownCount >= _count && GetOrientedTailPos() < range)
            {
                var s = range - GetOrientedTailPos();
                // Content shorter than the window rests at its start: with a window of 100, head
                // at -10 and tail at 50, the shift of 50 is cut to 10.
                if (headIndex == 0 && s + GetOrientedHeadPos() > 0) s = -GetOrientedHeadPos();
                var p = GetParentOrientedPos();
                SetParentOrientedPos(Ease(p, p + s));
                ExpandHead();
                shifted = true;
            }
            if (headIndex == 0 && GetOrientedHeadPos() > 0)
            {
                var p = GetParentOrientedPos();
                SetParentOrientedPos(Ease(p, p - GetOrientedHeadPos()));
                ExpandTail();
                AdjustScrollbar();
                return;
            }
            // A frame spent settling at an end does not coast as well.
            if (shifted)
            {
                AdjustScrollbar();
                return;
            }
        }

        if (!_isDragging && inertiaTime > t)
        {
            // The factor is applied anew each frame and shrinks with time, so speed falls faster
            // than linearly and is 0 once inertiaTime has passed.
            _speed *= 1 - Math.Clamp(_timeSinceLastInteraction / inertiaTime, 0f, 1f);
            var d = t * _speed;
            var range = GetOrientedVisibleRange();
            // Coasting is cut to end exactly at the first or last element; only a drag can carry
            // the content past them.
            if (headIndex == 0 && d + GetOrientedHeadPos() > 0) d = -GetOrientedHeadPos();
            if (headIndex + ShownCount >= _count && GetOrientedTailPos() + d < range) d = range - GetOrientedTailPos();
            MoveBy(d);
        }
    }

    /// <summary>
    /// Covers a share of the remaining distance that grows with the time since the last drag: a
    /// quarter at 0.05 seconds with an easeTime of 0.2, and all of it from 0.2 on.
    /// </summary>
    private float Ease(float from, float target) =>
        easeTime > 0 ? from + (target - from) * Math.Clamp(_timeSinceLastInteraction / easeTime, 0f, 1f) : target;

    protected override void OnDestroy()
    {
        ResetChildren();
        _selectionIndex.Dispose(this);
    }
}

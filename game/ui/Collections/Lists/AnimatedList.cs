/*
 * Holds one float position as the centre of the control: drags, the scrollbar, selection requests
 * and the frame tick write it, and the subscriptions made in Start turn its changes into
 * selection, scrollbar state, child poses and the set of live views. Views sit in a sorted map
 * keyed by element index. Edits to the element set go through RebuildChildren, which makes the
 * views missing round the focus and disposes those outside. Start must run before position changes
 * have any effect on the views.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>
/// A carousel list control: a continuous position in elements picks the focus, each child's legacy clip is scrubbed
/// to its distance from the focus, and the focused child is drawn on top. Drags and an optional scrollbar move the
/// position; every frame eases it to the nearest element.
/// </summary>
public class AnimatedList : SelectionCollectionBase
{
    /// <summary>
    /// One element's worth of drag, as a vector: with (200, 0), a drag of 100 to the right moves
    /// the position by -0.5.
    /// </summary>
    public Vector2 swipeDirection = new(200, 0);
    /// <summary>
    /// Clip time per element of distance: the focus sits at 0.5, an element two places on at 0.7,
    /// and from five places away the time stays at 0 or 1.
    /// </summary>
    public float stepFraction = 0.1f;
    /// <summary>
    /// Views kept on each side of the focus; 0 or less keeps a view for every element.
    /// </summary>
    public int sideItemsLimit;
    /// <summary>
    /// Seconds to ease across one whole element, at constant speed.
    /// </summary>
    public float easeTime = 0.1f;
    /// <summary>
    /// How far a drag may go past the first and last element. Selection jumps use it as an offset
    /// too, so it has to stay below 0.5 for the position to round to the requested element.
    /// </summary>
    public float elasticRange = 0.4f;
    public bool trackingSelection;
    public Scrollbar? scrollbar;

    private Transform _transform = null!;
    private bool _isDragged;
    private ICollectionChildrenFactory? _childrenFactory;
    /// <summary>
    /// True while the position publishes its own selection, so that the selection handler does not
    /// take it for a request.
    /// </summary>
    private bool _writingSelection;
    // Made for each copy: a copy of a template would otherwise share the template's values and children.
    private PerInstance<State> _state;

    private sealed class State : IDisposable
    {
        public readonly ReactiveProperty<float> pos = new(0);
        public readonly ReactiveProperty<int> count = new(0);
        public readonly ReactiveProperty<int> selectionIndex = new(0);
        public readonly SortedDictionary<int, IDisposableSceneObject> items = new();
        public readonly CompositeDisposable subscriptions = new();

        public void Dispose()
        {
            // Subscriptions go first, so no handler runs against views or properties that are
            // being disposed.
            subscriptions.Dispose();
            foreach (var item in items.Values) item.Dispose();
            items.Clear();
            pos.Dispose();
            count.Dispose();
            selectionIndex.Dispose();
        }
    }

    private State Own => _state.Get(this, static () => new State());
    private ReactiveProperty<float> _pos => Own.pos;
    private ReactiveProperty<int> _count => Own.count;
    private ReactiveProperty<int> _selectionIndex => Own.selectionIndex;
    private SortedDictionary<int, IDisposableSceneObject> _items => Own.items;
    private CompositeDisposable _subscriptions => Own.subscriptions;

    public override ReactiveProperty<int> selectionIndex => _selectionIndex;

    public ReadOnlyReactiveProperty<float> pos => _pos;

    public float Position { get => _pos.Value; set => _pos.Value = value; }

    public IReadOnlyDictionary<int, IDisposableSceneObject> Items => _items;

    public bool IsDragged => _isDragged;

    /// <summary>The position rounded to an element, halves to the even neighbour.</summary>
    public static int Round(float p) => (int)MathF.Round(p, MidpointRounding.ToEven);

    private int Focus => Round(_pos.Value);

    protected override void Awake() => _transform = Transform;

    protected override void Start()
    {
        // Subscribing delivers the current value at once. This handler comes before the one that
        // publishes the selection, so an index chosen before Start moves the position before it
        // can be overwritten.
        _selectionIndex.Subscribe(this, static (i, s) =>
        {
            if (s._writingSelection || i == s.Focus) return;
            // Lands just short of the element on the side it came from and lets Tick ease the
            // rest: from 0 to element 3 gives 2.6, which already rounds to 3.
            s._pos.Value = i + s.elasticRange * (s._pos.Value - i >= 0 ? 1 : -1);
        }).AddTo(_subscriptions);
        _pos.Subscribe(this, static (p, s) =>
        {
            var r = Round(p);
            // Without tracking, an element counts as selected only when the position rests on it
            // exactly; otherwise -1 is published. Tick assigns the whole number itself, so the
            // exact test is met.
            var selected = s.trackingSelection || (!s._isDragged && MathF.Abs(p - r) <= float.Epsilon) ? r : -1;
            s._writingSelection = true;
            // The assignment calls the handler above synchronously. Without the flag, a published
            // -1 would come back as a request and throw the position to -0.6.
            try { s._selectionIndex.Value = selected; }
            finally { s._writingSelection = false; }
        }).AddTo(_subscriptions);
        var self = SceneObject;
        self.OnDragAsObservable().Subscribe(this, static (e, s) => s.ApplyDrag(e)).AddTo(_subscriptions);
        // Interactable is read once, here; a scrollbar that is not interactable at this moment
        // shows the position but does not set it.
        if (scrollbar is not null && scrollbar.Interactable)
            scrollbar.OnValueChanged.AsObservable().Subscribe(this, static (v, s) => s.ApplyScroll(v)).AddTo(_subscriptions);
        if (scrollbar is not null)
        {
            _pos.Subscribe(this, static (_, s) => s.AdjustScrollbar()).AddTo(_subscriptions);
            _count.Subscribe(this, static (_, s) => s.AdjustScrollbar()).AddTo(_subscriptions);
        }
        self.OnBeginDragAsObservable().Subscribe(this, static (_, s) => s._isDragged = true).AddTo(_subscriptions);
        self.OnEndDragAsObservable().Subscribe(this, static (_, s) => s._isDragged = false).AddTo(_subscriptions);
        if (scrollbar is not null)
        {
            // Holding the scrollbar also stops the easing, which would otherwise pull the position
            // away from the handle.
            scrollbar.SceneObject.OnBeginDragAsObservable().Subscribe(this, static (_, s) => s._isDragged = true).AddTo(_subscriptions);
            scrollbar.SceneObject.OnEndDragAsObservable().Subscribe(this, static (_, s) => s._isDragged = false).AddTo(_subscriptions);
        }
        _pos.Subscribe(this, static (p, s) => s.AdjustChildrenPositions(p)).AddTo(_subscriptions);
        // Views are made or dropped only when the rounded focus changes; the poses follow every
        // change through the subscription above.
        _pos.Select(Round).DistinctUntilChanged().Subscribe(this, static (_, s) => s.RebuildChildren()).AddTo(_subscriptions);
    }

    public override void ResetChildren()
    {
        foreach (var item in _items.Values) item.Dispose();
        _items.Clear();
        _childrenFactory = null;
        // The count must be 0 before the position moves: that move can trigger RebuildChildren,
        // which would otherwise call the factory just cleared.
        _count.Value = 0;
        _pos.Value = 0;
    }

    public override void SetChildren(ICollectionChildrenFactory childrenFactory)
    {
        ArgumentNullException.ThrowIfNull(childrenFactory);
        ResetChildren();
        _childrenFactory = childrenFactory;
        _count.Value = childrenFactory.childCount;
        // Before Start nothing overwrites the selection during the reset, so an index set earlier
        // becomes the starting position.
        _pos.Value = _selectionIndex.Value;
        // Called directly because the rounded focus may be unchanged, in which case the
        // subscription stays silent.
        RebuildChildren();
    }

    public override void Insert(int index)
    {
        // Opens a gap at the new index; RebuildChildren fills it if it lies in the window, and the
        // shifted views are kept.
        Rekey(index, +1);
        _count.Value++;
        RebuildChildren();
        if (_pos.Value < -elasticRange) _pos.Value = -elasticRange;
    }

    public override void Remove(int index)
    {
        if (_items.Remove(index, out var old)) old.Dispose();
        Rekey(index + 1, -1);
        _count.Value--;
        RebuildChildren();
        var max = elasticRange + _count.Value - 1;
        // With three elements left and a range of 0.4, the limit is 2.4 and Tick eases back to 2.
        // With none left the limit would be negative, so the position returns to 0.
        if (_pos.Value > max) _pos.Value = _count.Value < 1 ? 0 : max;
    }

    public override void Replace(int index)
    {
        if (_items.Remove(index, out var old)) old.Dispose();
        RebuildChildren();
    }

    private void Rekey(int from, int shift)
    {
        // Takes a snapshot and removes all moved keys before adding any: shifting 2 to 3 one at a
        // time would overwrite the view still stored at 3.
        var moved = _items.Where(kv => kv.Key >= from).ToList();
        foreach (var kv in moved) _items.Remove(kv.Key);
        foreach (var kv in moved) _items[kv.Key + shift] = kv.Value;
    }

    private void RebuildChildren()
    {
        var c = Focus;
        var lo = sideItemsLimit >= 1 ? Math.Max(0, c - sideItemsLimit) : 0;
        var hi = _count.Value - 1;
        // With a limit of 2, focus 5 and seven elements, the window is 3 to 6. An empty list gives
        // an upper bound of -1, so the factory is not called.
        if (sideItemsLimit > 0) hi = Math.Min(hi, c + sideItemsLimit);
        foreach (var key in _items.Keys.Where(k => k < lo || k > hi).ToList())
        {
            _items.Remove(key, out var gone);
            gone!.Dispose();
        }
        for (var i = lo; i <= hi; i++)
            if (!_items.ContainsKey(i)) _items[i] = _childrenFactory!.Create(i, _transform ?? Transform, 0);
        AdjustChildrenPositions(_pos.Value);
    }

    private void AdjustChildrenPositions(float pos)
    {
        var c = Focus;
        var parent = _transform ?? Transform;
        foreach (var (index, item) in _items)
        {
            // The focus asks for the last sibling place, which is drawn on top; among five
            // children its neighbours ask for place 3 and the next ones for place 2.
            item.sceneObject.Transform.SiblingIndex = parent.ChildCount - 1 - Math.Abs(index - c);
            if (item.sceneObject.GetComponent<LegacyAnimation>() is not { } animation) continue;
            foreach (var state in animation.States)
            {
                state.NormalizedTime = Math.Clamp((index - pos) * stepFraction + 0.5f, 0f, 1f);
                // Speed 0 keeps the clip from advancing by itself, so Sample poses the child
                // purely by its distance.
                state.Speed = 0;
            }
            animation.Sample();
        }
    }

    private void AdjustScrollbar()
    {
        if (scrollbar is null) return;
        var n = _count.Value;
        scrollbar.Size = n < 1 ? 1 : 1f / n;
        scrollbar.Value = n >= 2 ? _pos.Value / (n - 1) : 0;
    }

    /// <summary>
    /// Inverse of AdjustScrollbar: with five elements, a value of 0.5 gives position 2.
    /// </summary>
    private void ApplyScroll(float val) => _pos.Value = (_count.Value - 1) * val;

    private void ApplyDrag(PointerEventData e)
    {
        var length = swipeDirection.LengthSquared();
        // A zero direction would divide 0 by 0 and leave the position, every child's pose and the selection NaN.
        if (length <= 0) return;
        _pos.Value = Clamp(_pos.Value - Vector2.Dot(e.Delta, swipeDirection) / length, -elasticRange, _count.Value - 1 + elasticRange);
    }

    // With no elements the bounds cross (-0.4 above -0.6): the lower bound is tested first and a position still results.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    protected override void Update() => Tick(World.Time.DeltaTime);

    /// <summary>One frame of easing toward the nearest element.</summary>
    public void Tick(float dt)
    {
        if (_isDragged) return;
        var c = Focus;
        var d = MathF.Abs(_pos.Value - c);
        if (d <= float.Epsilon) return;
        var s = MathF.Abs(dt / easeTime);
        // A step longer than the remaining distance lands on the element instead of overshooting.
        // With an easeTime of 0.1, a frame of 0.02 seconds moves 0.2 elements.
        _pos.Value = s > d ? c : _pos.Value + s * MathF.Sign(c - _pos.Value);
    }

    protected override void OnDestroy() => _state.Dispose(this);
}

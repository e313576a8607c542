/*
 * Polls the mouse or the first touch once per frame and keeps at most one selected object, whose
 * changes go out through four subjects. A press selects, movement past a threshold reports a drag,
 * and a release unselects and may then tap. The drag-and-drop controller listens to these events:
 * a selection decides whether there is drag data, drags update it and look for a drop view, and
 * the unselection delivers or rejects it. The selected object must stay set while an event is
 * built, because positions are computed at its depth and in its space.
 */
using System.Numerics;
using Brask.Game.Lockstep.Hud;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Game.Lockstep.Selection;

/// <summary>
/// Turns the pointer on the gameplay scene into selections, taps and drags of scene objects: a down casts a ray
/// from the camera; the up is a tap unless the pointer moved 5 pixels since the last reported point.
/// </summary>
public sealed class ScreenObjectSelector : WithCompositeDisposable, IScreenObjectSelector
{
    /// <summary>
    /// Pixels from the last recorded point at which a press stops counting as a tap, whatever the
    /// game's own drag threshold is.
    /// </summary>
    public const float SystemDragThreshold = 5f;
    /// <summary>
    /// Length of the reused hit buffer, so one press considers at most five colliders.
    /// </summary>
    public const int MaxHits = 5;

    private readonly Camera _camera;
    private readonly Func<SceneObject, bool> _filter;
    private readonly RaycastHit[] _hits = new RaycastHit[MaxHits];
    private readonly float _gameDragThreshold;
    private readonly Subject<TapEvent> _onTap = new();
    private readonly Subject<DragEvent> _onSelect = new();
    private readonly Subject<DragEvent> _onDrag = new();
    private readonly Subject<bool> _onUnselect = new();
    /// <summary>
    /// The point that movement is measured from: set by a press, a release or a reported drag. It
    /// also stands in for the release position when input ends without one.
    /// </summary>
    private Vector2 _mousePrevPosition;
    private SceneObject? __selected;
    /// <summary>
    /// Kept from the last cast because later drag events report its direction.
    /// </summary>
    private Ray _lastRay;
    /// <summary>
    /// Set by movement of the system threshold or more, and cleared only in Up, after the tap
    /// decision has read it.
    /// </summary>
    private bool _isRecognizedAsDrag;

    public ScreenObjectSelector(Camera camera, Func<SceneObject, bool> filter, float gameDragThreshold)
    {
        _camera = camera;
        _filter = filter;
        _gameDragThreshold = gameDragThreshold;
        Add(_onTap);
        Add(_onSelect);
        Add(_onDrag);
        Add(_onUnselect);
        // Prewarm is the first phase of the frame, so subscribers in the later phases see the
        // selection already updated.
        Add(ViewLifecycle.EveryFrame(ViewLifecycle.Phase.Prewarm).Subscribe(_ => Tick()));
    }

    public Observable<TapEvent> onTap => _onTap;
    public Observable<DragEvent> onSelect => _onSelect;
    public Observable<DragEvent> onDrag => _onDrag;
    public Observable<bool> onUnselect => _onUnselect;
    public SceneObject? selected => __selected;

    /// <summary>
    /// Replaces the selection without raising onSelect or onUnselect, then processes the current
    /// input at once instead of waiting for the next frame. If no button or touch is active, that
    /// pass releases a non-null selection immediately.
    /// </summary>
    public void SetObjectSelectedManually(SceneObject? selected)
    {
        __selected = selected;
        ProcessInput();
    }

    private void Tick()
    {
        // The filter is asked again every frame, so an object that stops qualifying loses its
        // selection. The false tells listeners that the pointer did not let go, and no tap
        // follows.
        if (__selected is not null && !_filter(__selected))
        {
            _onUnselect.OnNext(false);
            __selected = null;
            return;
        }
        ProcessInput();
    }

    private void ProcessInput()
    {
        var input = Platform.Engine.World.Current.Input;
        if (input.TouchSupported) ProcessTouch(input);
        else ProcessMouse(input);
    }

    private void ProcessTouch(InputState input)
    {
        if (input.Touches.Count == 0)
        {
            // No touches left while something is selected means the end was not seen as a phase,
            // so the release is raised at the last recorded point.
            if (__selected is not null) Up(_mousePrevPosition);
            return;
        }
        var touch = input.Touches[0];
        if (touch.Phase == TouchPhase.Began)
        {
            Down(touch.Position);
            _mousePrevPosition = touch.Position;
        }
        if (touch.Phase == TouchPhase.Ended)
        {
            Up(touch.Position);
            _mousePrevPosition = touch.Position;
        }
        // Up has cleared the selection by now if the touch ended, so a release does not also
        // report a drag. The first frame is left out because Down has just handled it.
        if (__selected is not null && touch.Phase != TouchPhase.Began) Moved(touch.Position - touch.DeltaPosition, touch.Position);
    }

    private void ProcessMouse(InputState input)
    {
        var down = input.GetMouseButtonDown(MouseButton.Left);
        var up = input.GetMouseButtonUp(MouseButton.Left);
        var held = input.GetMouseButton(MouseButton.Left);
        var position = input.MousePosition;
        // A selection with no button activity at all has missed its release, so it is ended here
        // at the last recorded point.
        if (__selected is not null && !down && !up && !held)
        {
            Up(_mousePrevPosition);
            return;
        }
        if (down)
        {
            _mousePrevPosition = position;
            Down(position);
        }
        if (up)
        {
            _mousePrevPosition = position;
            Up(position);
        }
        if (__selected is not null && !down) Moved(_mousePrevPosition, position);
    }

    private void Moved(Vector2 from, Vector2 to)
    {
        // Measured from the last recorded point, so slow movement adds up over frames until it
        // reaches a threshold. With a game threshold of 10, a 6 pixel move reports no drag yet
        // still rules out the tap. With a threshold of 2, steps of 3 pixels are reported one by
        // one, the point restarts each time, and the release remains a tap.
        var d = Vector2.Distance(_mousePrevPosition, to);
        if (d >= _gameDragThreshold)
        {
            _onDrag.OnNext(Drag(from, to));
            _mousePrevPosition = to;
        }
        if (d >= SystemDragThreshold) _isRecognizedAsDrag = true;
    }

    private void Down(Vector2 p)
    {
        // An object already selected is announced again without a new cast; from and to are equal,
        // so the event's delta is zero.
        if (__selected is not null)
        {
            _onSelect.OnNext(Drag(p, p));
            return;
        }
        var origin = _camera.ScreenToWorldPoint(new Vector3(p, 0));
        _lastRay = new Ray(origin, _camera.Transform.Forward);
        // The ray runs along the camera's forward axis whichever pixel is pressed, over the
        // distance between the clip planes, and trigger colliders count as hits.
        var count = Physics.RaycastNonAlloc(_lastRay, _hits, _camera.FarClipPlane - _camera.NearClipPlane, Physics.AllLayers, QueryTriggerInteraction.Collide);
        // Only the first count entries belong to this cast; later ones may be left from an earlier
        // press. The first hit that passes the filter wins.
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i].Collider?.SceneObject;
            if (hit is null || hit == __selected || !_filter(hit)) continue;
            __selected = hit;
            _onSelect.OnNext(Drag(p, p));
            return;
        }
        __selected = null;
    }

    private void Up(Vector2 p)
    {
        if (__selected is not null)
        {
            // Unselection goes out before the tap, and the selection is cleared after both because
            // Tap reads it.
            _onUnselect.OnNext(true);
            if (!_isRecognizedAsDrag) _onTap.OnNext(Tap(p));
        }
        __selected = null;
        _isRecognizedAsDrag = false;
    }

    private Vector3 WorldAt(Vector2 p)
    {
        // Depth of the selected object along the camera's view. For an object 10 units ahead, the
        // pointer is projected onto the plane 10 units ahead, so world deltas match movement at
        // the object's distance.
        var depth = __selected is null ? 0 : _camera.Transform.InverseTransformPoint(__selected.Transform.Position).Z;
        return _camera.ScreenToWorldPoint(new Vector3(p, depth));
    }

    private TapEvent Tap(Vector2 p)
    {
        var world = WorldAt(p);
        return new TapEvent(__selected!, __selected!.Transform.InverseTransformPoint(world), world);
    }

    private DragEvent Drag(Vector2 from, Vector2 to)
    {
        var world = WorldAt(to);
        // Both ends are projected at the same depth, so the delta is the pointer's world movement
        // across the object's plane.
        return new DragEvent(__selected!, __selected!.Transform.InverseTransformPoint(world), world, world - WorldAt(from), _lastRay.Direction);
    }
}

/// <summary>What a dragged view hands to the drop views.</summary>
public class DragUserData
{
}

public sealed class DragData
{
    public Vector3 startPos;
    public Vector3 position;
    public Vector3 direction;
    public DragUserData? userData;
}

public interface IDragViewController
{
    bool CanStartDrag();
    DragUserData CreateDragUserData();
}

public interface IDropViewController
{
    bool CanAcceptDrop(DragUserData? userData);
    void AcceptDrop(DragUserData? userData);
    void RejectDrop(DragUserData? userData);
    bool IsUnderDrag(Vector3 position);
}

public interface IDragAndDropViewProvider
{
    IDragViewController? FindDragView(SceneObject selected);
    IEnumerable<IDropViewController> GetAllDropViews();
}

/// <summary>No view of this game can be dragged or dropped on.</summary>
public sealed class DragAndDropViewProvider : IDragAndDropViewProvider
{
    /// <summary>
    /// Null keeps the controller's drag data null, so its drag handler returns at once and no drop
    /// is offered.
    /// </summary>
    public IDragViewController? FindDragView(SceneObject selected) => null;
    public IEnumerable<IDropViewController> GetAllDropViews() => [];
}

public interface IDragAndDropAnimationController
{
    void StartDrag();
    void EndDrag();
}

public sealed class DragAndDropAnimationController : IDragAndDropAnimationController
{
    public void StartDrag() { }
    public void EndDrag() { }
}

/// <summary>The drag-and-drop protocol over the selector: a draggable selection drags, the drop views under it are offered the data.</summary>
public sealed class DragAndDropController : WithCompositeDisposable
{
    private readonly IDragAndDropViewProvider _provider;
    private readonly IScreenObjectSelector _selector;
    /// <summary>
    /// Non-null only after selecting an object whose view allowed a drag; the other handlers use it
    /// as their guard.
    /// </summary>
    private DragData? _drag;

    public DragAndDropController(IHudCallbacks hudCallbacks, IDragAndDropViewProvider provider, IScreenObjectSelector selector)
    {
        _provider = provider;
        _selector = selector;
        Add(selector.onSelect.Subscribe(OnSelect));
        Add(selector.onUnselect.Subscribe(OnUnselect));
        // The drags between a selection and the next unselection; a new selection replaces the previous stream.
        Add(selector.onSelect.Select(_ => selector.onDrag.TakeUntil(selector.onUnselect)).Switch().Subscribe(OnDrag));
    }

    public DragData? drag => _drag;
    public IDropViewController? currentDropView { get; private set; }
    public IDropViewController? selectedDropView { get; private set; }

    private void OnSelect(DragEvent e)
    {
        var view = _provider.FindDragView(e.selected);
        _drag = view is not null && view.CanStartDrag()
            ? new DragData { startPos = e.position, position = e.position, direction = e.direction, userData = view.CreateDragUserData() }
            : null;
    }

    private void OnDrag(DragEvent e)
    {
        if (_drag is null) return;
        _drag.position = e.position;
        _drag.direction = e.direction;
        // Permission is checked again on every drag, so a view that stops allowing it loses the
        // selection midway.
        if (_provider.FindDragView(e.selected) is not { } view || !view.CanStartDrag())
        {
            _selector.SetObjectSelectedManually(null);
            return;
        }
        IDropViewController? accepting = null;
        // The search stops at the first view under the drag that accepts. Views that refuse are
        // still recorded as current, which gives the unselection someone to send the rejection to.
        foreach (var drop in _provider.GetAllDropViews())
        {
            if (!drop.IsUnderDrag(_drag.position)) continue;
            currentDropView = drop;
            if (drop.CanAcceptDrop(_drag.userData))
            {
                accepting = drop;
                break;
            }
        }
        selectedDropView = accepting;
    }

    private void OnUnselect(bool letGo)
    {
        // Data is delivered only when the pointer let go. A selection ended by the filter arrives
        // as false and just clears the state, with neither acceptance nor rejection.
        if (_drag is not null && letGo)
        {
            if (selectedDropView is { } accept) accept.AcceptDrop(_drag.userData);
            else currentDropView?.RejectDrop(_drag.userData);
        }
        _drag = null;
        selectedDropView = null;
        currentDropView = null;
    }
}

/// <summary>Scrolls a line renderer's texture along the line with the time since start.</summary>
public sealed class LineRendererTextureOffsetOverTime : Behaviour
{
    public LineRenderer? lineRenderer;
    public float lineOffsetSpeed = 1f;

    // A texture's offset is the z and w of its "_ST" vector; the scale in x and y stays as it is.
    protected override void Update()
    {
        var material = lineRenderer!.Material!;
        // A material without the property starts from scale 1 and offset 0.
        var placement = material.HasProperty("_MainTex_ST") ? material.GetVector("_MainTex_ST") : new Vector4(1, 1, 0, 0);
        // Computed from absolute time, not accumulated, so uneven frames cause no drift: a speed
        // of 0.5 at 4 seconds gives an offset of 2.
        material.SetVector("_MainTex_ST", placement with { Z = lineOffsetSpeed * Time.Now, W = 0 });
    }
}

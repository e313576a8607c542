/*
 * Moves a separate visual with the pointer and raises events naming the object under it.
 * OnBeginDrag saves the visual's parent and world position and measures a depth and an offset,
 * OnDrag reuses those two on every move, and OnEndDrag hides the visual and puts it back. The
 * handlers share these fields, so OnBeginDrag has to run first.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Collections;

/// <summary>Names the parent under which dragged visuals travel.</summary>
public class DragEnvironment : Behaviour
{
    public Transform? draggingParent;
}

/// <summary>Lets the player drag a separate visual that follows the finger and reports what it is over and dropped on.</summary>
public class DragSource : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Transform? _draggedRoot;
    private Vector3 _offset;
    private Vector3 _originalDraggedRootPosition;
    private Transform? _originalDraggedRootParent;
    private float _z;

    public event Action beginDrag = delegate { };
    public event Action<SceneObject?> dragOver = delegate { };
    public event Action<SceneObject?> endDrag = delegate { };

    protected override void Awake() => _draggedRoot?.SceneObject.SetActive(false);

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Raised before anything is saved, so a listener that moves or reparents the visual here
        // also changes the place it returns to.
        beginDrag();
        var root = _draggedRoot!;
        _originalDraggedRootPosition = root.Position;
        _originalDraggedRootParent = root.Parent;
        var camera = eventData.PressEventCamera!;
        _z = Vector4.Transform(new Vector4(0, 0, root.Position.Z, 0), camera.Transform.WorldToLocalMatrix).Z;
        var w = camera.ScreenToWorldPoint(new Vector3(eventData.Position, _z));
        // Keeps the grab gap so the visual doesn't jump to the pointer: root at x 10 and pointer
        // at 8 give 2, so a pointer at 11 later puts the root at 13.
        _offset = root.Position - w;
        var environment = FindEnvironment();
        root.SetParent(environment?.draggingParent ?? _originalDraggedRootParent, worldPositionStays: true);
        root.SceneObject.SetActive(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var camera = eventData.PressEventCamera!;
        _draggedRoot!.Position = camera.ScreenToWorldPoint(new Vector3(eventData.Position, _z)) + _offset;
        dragOver(eventData.PointerCurrentRaycast.SceneObject);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var root = _draggedRoot!;
        root.SceneObject.SetActive(false);
        root.SetParent(_originalDraggedRootParent, worldPositionStays: true);
        root.Position = _originalDraggedRootPosition;
        // Raised last, so listeners find the visual already hidden and back under its saved
        // parent.
        endDrag(eventData.PointerCurrentRaycast.SceneObject);
    }

    private DragEnvironment? FindEnvironment()
    {
        // Starts at this object itself and climbs, so the nearest environment wins; with none, the
        // visual keeps its own parent.
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<DragEnvironment>() is { } e) return e;
        return null;
    }
}

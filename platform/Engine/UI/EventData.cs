/*
 * Carries the state of a UI event from the input side to the handlers that ExecuteEvents calls.
 * Pointer and navigation events extend one base class, so a single delegate shape can deliver them
 * all, and handlers receive the same mutable instance in turn. Raycast hits are value records that
 * the pointer data keeps for the current position and for the press; the event cameras are derived
 * from them on each read.
 */
using System.Numerics;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>Data passed with every UI event; a handler that uses it stops nothing but can mark it used.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }
    /// <summary>
    /// Execute does not check this flag, so later handlers still run; it stays set until Reset,
    /// even if the instance is sent again.
    /// </summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    public void Reset() => Used = false;
    /// <summary>
    /// Read live: during SetSelectedObject a deselect handler still sees the old object, a select
    /// handler the new one.
    /// </summary>
    public SceneObject? SelectedObject => EventSystem?.CurrentSelectedObject;
}

/// <summary>What a pointer raycast hit.</summary>
public readonly record struct RaycastResult(SceneObject? SceneObject, Graphic? Graphic, BaseRaycaster? Raycaster, int SortingOrder, int Depth, Vector2 ScreenPosition, float Distance)
{
    /// <summary>
    /// False for a default value, whose references are null. Graphic may be null in a valid hit.
    /// </summary>
    public bool IsValid => SceneObject is not null && Raycaster is not null;
}

/// <summary>The state of one pointer (the mouse is −1, −2, −3 for its buttons; touches use their finger id).</summary>
public sealed class PointerEventData : BaseEventData
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    public int PointerId { get; set; } = MouseLeftId;
    public MouseButton Button { get; set; }
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of this pointer, in pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public float ClickTime { get; set; }
    public int ClickCount { get; set; }
    public bool EligibleForClick { get; set; }
    public bool UseDragThreshold { get; set; } = true;
    public bool Dragging { get; set; }

    public SceneObject? PointerEnter { get; set; }
    public SceneObject? PointerPress { get; set; }
    public SceneObject? RawPointerPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    public SceneObject? LastPress { get; set; }
    public List<SceneObject> Hovered { get; } = new();

    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>
    /// Null when nothing was hit or the raycaster has no camera; RaycastAll sorts hits of the
    /// latter kind first.
    /// </summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Raycaster?.EventCamera;
    public Camera? PressEventCamera => PointerPressRaycast.Raycaster?.EventCamera;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} (delta {Delta}, press {PressPosition}), enter {PointerEnter?.Name ?? "none"}, press {PointerPress?.Name ?? "none"}, drag {PointerDrag?.Name ?? "none"}{(Dragging ? " dragging" : "")}";
}

/// <summary>Arrow-key navigation data.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    public Vector2 MoveVector { get; set; }
    /// <summary>
    /// Left is the enum's zero value, so new data reads Left, not None, until this is set.
    /// </summary>
    public MoveDirection MoveDir { get; set; }
}

public enum MoveDirection { Left, Up, Right, Down, None }

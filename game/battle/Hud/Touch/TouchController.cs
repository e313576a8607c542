using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>The arbiter of fingers: which pointer each joystick slot and the look pad hold, so one finger never drives two controls.</summary>
public class TouchController : Behaviour
{
    public TouchBase?[] touchInputs = Array.Empty<TouchBase?>();
    int?[] _touchJoystickIDs = new int?[2];
    public int? touchPadID;

    public int?[] touchJoystickIDs => _touchJoystickIDs;

    protected override void Awake() => Reset();

    public bool IsPointerIdFree(int id) =>
        _touchJoystickIDs[0] != id && _touchJoystickIDs[1] != id && touchPadID != id;

    public void Reset()
    {
        _touchJoystickIDs = new int?[2];
        touchPadID = null;
    }

    public void PushPointerDown(PointerEventData eventData)
    {
        foreach (var input in touchInputs) input?.OnPointerDown(eventData);
    }

    public void PushPointerUp(PointerEventData eventData)
    {
        foreach (var input in touchInputs) input?.OnPointerUp(eventData);
    }
}

/// <summary>An invisible graphic that only catches pointer events over an empty screen area.</summary>
public class RaycastCatcher : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
    public override void SetVerticesDirty() { }
    public override void SetMaterialDirty() { }
}

using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>A test-scene component: a left click lays a zone effect where the camera's ray through the pointer hits, without sound.</summary>
public class DamageZoneFX_TestController : Behaviour
{
    public Camera? worldCamera;
    public LayerMask layerMask = new(-1);
    public float radius = 5f;
    public float duration = 3f;
    public DamageZoneFX.Type type;

    protected override void Update()
    {
        if (worldCamera is null || !Input.GetMouseButtonDown(MouseButton.Left)) return;
        var ray = worldCamera.ScreenPointToRay(Input.MousePosition);
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, layerMask)) DamageZoneFX.Create(hit.Point, radius, duration, type, null, null);
    }
}

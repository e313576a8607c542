using System.Numerics;

namespace Platform.Engine.Physics;

/// <summary>
/// A collider that a character controller touched while it moved. The controller reuses one for its reports: a
/// receiver reads it during the call and keeps the values it needs, not the hit.
/// </summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength) =>
        Set(controller, collider, point, normal, moveDirection, moveLength);

    internal void Set(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Controller = controller;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public CharacterController Controller { get; private set; } = null!;
    public Collider Collider { get; private set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The contact point on the touched collider's surface.</summary>
    public Vector3 Point { get; private set; }

    /// <summary>The surface normal at the contact, pointing towards the controller.</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>Direction of the move that touched it (unit, or zero).</summary>
    public Vector3 MoveDirection { get; private set; }

    /// <summary>How far the controller had moved in this move when it touched.</summary>
    public float MoveLength { get; private set; }
}

/// <summary>
/// A behaviour on a character controller's object that wants its hits: each is delivered during
/// <see cref="CharacterController.Move"/>, before the move returns.
/// </summary>
public interface IControllerColliderHitReceiver
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}

using System.Numerics;

namespace Platform.Engine.Physics;

/// <summary>
/// Holds its object's rigid body to another one at an anchor, as a ball joint: each fixed step pulls the two anchor
/// points together by the bodies' shares of their inverse masses and takes out their relative speed. Without a
/// connected body, or when its own object has no rigid body, it holds nothing.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    internal PhysicsScene? Scene;

    /// <summary>The anchor in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The anchor in the connected body's local space; recomputed on connecting when <see cref="AutoConfigureConnectedAnchor"/> is set.</summary>
    public Vector3 ConnectedAnchor { get; set; }

    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    /// <summary>Whether the two jointed bodies collide with each other (they do not by default).</summary>
    public bool EnableCollision { get; set; }

    /// <summary>The body this one is held to, or none (the joint then holds nothing).</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            if (value is null || !AutoConfigureConnectedAnchor) return;
            // Joined where they are now: the anchor's present position in the connected body's space.
            ConnectedAnchor = value.Transform.InverseTransformPoint(Transform.TransformPoint(Anchor));
        }
    }

    internal bool Live => !IsDestroyed;

    protected internal override void OnActivated()
    {
        base.OnActivated();
        PhysicsScene.Of(SceneObject.World!).AddJoint(this);
    }

    protected internal override void OnDeactivated()
    {
        Scene?.RemoveJoint(this);
        base.OnDeactivated();
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        Scene = null;
    }
}

/// <summary>The joint of ragdoll limbs: held at the anchor, free to turn.</summary>
public sealed class CharacterJoint : Joint
{
}

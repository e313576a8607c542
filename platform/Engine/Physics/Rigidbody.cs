using System.Numerics;

namespace Platform.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below it) move under gravity, forces and contacts on each fixed step.
/// A kinematic body is moved only by code and pushes dynamic ones. Contacts change the linear velocity; spin comes
/// only from torques and the angular velocity set by code, and contacts damp it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _sleeping;
    internal PhysicsScene? Scene;
    internal List<Collider> Colliders = new();
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngular;
    internal float SleepTimer;
    internal bool InContact;
    internal long SleptAt;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be a positive number.");
            _mass = value;
        }
    }

    /// <summary>Share of the velocity lost per second (linear damping).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>Whether its colliders take part in contacts at all.</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>Fastest speed at which contacts push the body out of an overlap.</summary>
    public float MaxDepenetrationVelocity { get; set; } = float.MaxValue;

    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; if (value != Vector3.Zero) WakeUp(); }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; if (value != Vector3.Zero) WakeUp(); }
    }

    /// <summary>Principal moments of inertia, from the colliders' bounds as a solid box.</summary>
    public Vector3 InertiaTensor { get; private set; } = new(1f / 6f);

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public bool IsSleeping => _sleeping;

    /// <summary>The colliders moving with this body (live ones, after the scene's last sync).</summary>
    public IReadOnlyList<Collider> AttachedColliders
    {
        get
        {
            Scene?.Sync();
            return Colliders;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingVelocity += force / _mass * FixedDelta; break;
            case ForceMode.Acceleration: PendingVelocity += force * FixedDelta; break;
            case ForceMode.Impulse: PendingVelocity += force / _mass; break;
            default: PendingVelocity += force; break;
        }
        if (force != Vector3.Zero) WakeUp();
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        var inertia = InertiaTensor * _mass;
        var perInertia = new Vector3(torque.X / MathF.Max(inertia.X, 1e-6f), torque.Y / MathF.Max(inertia.Y, 1e-6f), torque.Z / MathF.Max(inertia.Z, 1e-6f));
        switch (mode)
        {
            case ForceMode.Force: PendingAngular += perInertia * FixedDelta; break;
            case ForceMode.Acceleration: PendingAngular += torque * FixedDelta; break;
            case ForceMode.Impulse: PendingAngular += perInertia; break;
            default: PendingAngular += torque; break;
        }
        if (torque != Vector3.Zero) WakeUp();
    }

    /// <summary>Stops the body until something wakes it: a force, a new velocity, a contact with a moving body.</summary>
    public void Sleep()
    {
        _sleeping = true;
        SleptAt = Scene?.MoveStamp ?? 0;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PendingVelocity = PendingAngular = Vector3.Zero;
    }

    public void WakeUp()
    {
        _sleeping = false;
        SleepTimer = 0f;
    }

    /// <summary>Recomputes the inertia from the colliders as they are now.</summary>
    public void ResetInertiaTensor()
    {
        var colliders = AttachedColliders;
        if (colliders.Count == 0)
        {
            InertiaTensor = new Vector3(1f / 6f);
            return;
        }
        var b = colliders[0].Bounds;
        for (var i = 1; i < colliders.Count; i++) b.Encapsulate(colliders[i].Bounds);
        var s = b.Size;
        InertiaTensor = new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) / 12f;
    }

    /// <summary>Moves a body to a position now (a kinematic body carries its speed into contacts).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    internal bool Live => !IsDestroyed;

    internal float InverseMass => IsKinematic ? 0f : 1f / _mass;

    internal void SetVelocityFromStep(Vector3 velocity, Vector3 angular)
    {
        _velocity = velocity;
        _angularVelocity = angular;
    }

    private float FixedDelta => (SceneObject.World ?? World.Current).Time.FixedDeltaTime;

    protected internal override void OnActivated()
    {
        base.OnActivated();
        PhysicsScene.Of(SceneObject.World!).AddBody(this);
    }

    protected internal override void OnDeactivated()
    {
        Scene?.RemoveBody(this);
        base.OnDeactivated();
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        Scene = null;
        Colliders = new List<Collider>();
        PendingVelocity = PendingAngular = Vector3.Zero;
        SleepTimer = 0f;
        InContact = false;
    }
}

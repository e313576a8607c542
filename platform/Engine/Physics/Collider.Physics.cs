using System.Numerics;
using Platform.Engine.Physics;

namespace Platform.Engine;

// The physics half of the collider base: world shape, registration with the world's physics scene, queries on one collider.
public abstract partial class Collider
{
    internal PhysicsScene? Scene;
    internal int SceneIndex = -1;
    internal WorldShape Shape;
    internal Matrix4x4 SyncedMatrix;
    internal bool ShapeDirty = true;
    internal Rigidbody? AttachedBody;
    internal Transform? SyncedParent;
    // The hierarchy's change count when the attached body was last found; -1 before the first time.
    internal int BodyFoundAt = -1;
    internal long MovedAt;
    internal bool MoveNoted;

    /// <summary>Surface bounce and friction; none means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material { get; set; }

    internal PhysicsMaterial EffectiveMaterial => Material ?? PhysicsMaterial.Default;

    /// <summary>The rigid body this collider moves with: the nearest one on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Scene is null) return SceneObject.GetComponentInParent<Rigidbody>(includeInactive: true);
            Scene.Sync();
            return AttachedBody;
        }
    }

    /// <summary>World-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = CurrentShape();
            return Bounds.FromMinMax(s.Bounds.Min, s.Bounds.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(CurrentShape(), position);

    /// <summary>Casts a ray against this collider alone, whatever its layer or trigger state.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero) return false;
        var shape = CurrentShape();
        var backFaces = Scene?.QueriesHitBackfaces ?? false;
        if (!ShapeMath.Ray(shape, ray.Origin, ray.Direction, maxDistance, backFaces, out var t, out var n, out var triangle)) return false;
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this, TriangleIndex = triangle };
        return true;
    }

    /// <summary>The collider's shape from its transform now.</summary>
    internal WorldShape CurrentShape()
    {
        if (Scene is not null)
        {
            Scene.Sync();
            return Shape;
        }
        var t = Transform;
        return BuildShape(t.LocalToWorldMatrix, t.Rotation, t.LossyScale);
    }

    /// <summary>Re-reads the transform; true when the world shape changed.</summary>
    internal bool RefreshShape()
    {
        var t = Transform;
        var m = t.LocalToWorldMatrix;
        if (!ShapeDirty && m == SyncedMatrix) return false;
        SyncedMatrix = m;
        ShapeDirty = false;
        Shape = BuildShape(m, t.Rotation, t.LossyScale);
        return true;
    }

    /// <summary>The world shape for a pose; a collider kind the physics does not know is a point at its object.</summary>
    internal virtual WorldShape BuildShape(Matrix4x4 world, Quaternion rotation, Vector3 lossyScale) => WorldShape.Sphere(world.Translation, 0f);

    /// <summary>Size or centre changed: the scene rebuilds the shape at its next sync.</summary>
    protected void InvalidateShape()
    {
        ShapeDirty = true;
        Scene?.MarkShapeDirty();
    }

    protected internal override void OnActivated()
    {
        base.OnActivated();
        PhysicsScene.Of(SceneObject.World!).Add(this);
    }

    protected internal override void OnDeactivated()
    {
        Scene?.Remove(this);
        base.OnDeactivated();
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        Scene = null;
        SceneIndex = -1;
        ShapeDirty = true;
        MoveNoted = false;
        AttachedBody = null;
        BodyFoundAt = -1;
    }

    partial void PhysicsEnabledChanged() => Scene?.ColliderEnabledChanged(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

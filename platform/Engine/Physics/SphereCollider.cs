using System.Numerics;

namespace Platform.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); InvalidateShape(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; InvalidateShape(); }
    }

    internal override WorldShape BuildShape(Matrix4x4 world, Quaternion rotation, Vector3 lossyScale) =>
        WorldShape.Sphere(Vector3.Transform(_center, world), _radius * MaxAbs(lossyScale));
}

/*
 * Supplies a box's world shape from its local size and centre; setters only mark it stale, and the
 * scene rebuilds it at its next sync.
 */
using System.Numerics;

namespace Platform.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in its object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; InvalidateShape(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; InvalidateShape(); }
    }

    /// <summary>
    /// Abs keeps half extents non-negative under mirrored scale: size 2 at scale -3 gives 3.
    /// </summary>
    internal override WorldShape BuildShape(Matrix4x4 world, Quaternion rotation, Vector3 lossyScale) =>
        WorldShape.Box(Vector3.Transform(_center, world), rotation, Vector3.Abs(_size * lossyScale) * 0.5f);
}

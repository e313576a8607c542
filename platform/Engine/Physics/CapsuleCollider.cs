using System.Numerics;

namespace Platform.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) along the local axis <see cref="Direction"/>
/// (0 = x, 1 = y, 2 = z) around <see cref="Center"/>. A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); InvalidateShape(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); InvalidateShape(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            InvalidateShape();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; InvalidateShape(); }
    }

    internal override WorldShape BuildShape(Matrix4x4 world, Quaternion rotation, Vector3 lossyScale)
    {
        var axis = Vector3.Zero;
        axis[_direction] = 1f;
        return Build(Vector3.Transform(_center, world), Vector3.Transform(axis, rotation), lossyScale, _radius, _height, _direction);
    }

    /// <summary>
    /// The world capsule around <paramref name="center"/> along the unit <paramref name="axis"/>: the height scales with
    /// the scale along <paramref name="direction"/>, the radius with the wider of the other two.
    /// </summary>
    internal static WorldShape Build(Vector3 center, Vector3 axis, Vector3 lossyScale, float radius, float height, int direction)
    {
        var s = Vector3.Abs(lossyScale);
        var along = s[direction];
        var across = MathF.Max(s[(direction + 1) % 3], s[(direction + 2) % 3]);
        var r = radius * across;
        var half = MathF.Max(height * along * 0.5f - r, 0f);
        return WorldShape.Capsule(center - axis * half, center + axis * half, r);
    }
}

using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Graphics.Tools;

public enum BoundSpace
{
    Inside = 0,
    Outside = 1,
}

/// <summary>A shape spring-bone particles stay out of (or inside); its world shape is prepared at most once a frame.</summary>
public abstract class DynamicBoneCollider : Behaviour
{
    public Vector3 _center;
    public BoundSpace _boundSpace = BoundSpace.Outside;
    private int _lastPrepareFrame = -1;

    public void Prepare()
    {
        if ((int)Time.FrameCount == _lastPrepareFrame) return;
        DoPrepare();
        _lastPrepareFrame = (int)Time.FrameCount;
    }

    protected virtual void DoPrepare()
    {
    }

    /// <summary>Moves the position onto the shape's surface when it is on the wrong side; true when it did.</summary>
    public virtual bool Collide(ref Vector3 position, float radius) => false;
}

public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}

public abstract class DynamicBoneColliderOriented : DynamicBoneCollider
{
    public Axis _axis = Axis.Y;
}

/// <summary>A plane through the centre, its normal along one of the transform's axes; the particle radius plays no part.</summary>
public sealed class DynamicBoneColliderPlane : DynamicBoneColliderOriented
{
    public Plane _plane;

    protected override void DoPrepare()
    {
        var normal = _axis switch
        {
            Axis.X => Transform.Right,
            Axis.Y => Transform.Up,
            Axis.Z => Transform.Forward,
            _ => Vector3.UnitY,
        };
        var point = Transform.TransformPoint(_center);
        _plane = new Plane(normal, -Vector3.Dot(normal, point));
    }

    public override bool Collide(ref Vector3 position, float radius)
    {
        var d = Vector3.Dot(_plane.Normal, position) + _plane.D;
        var contact = _boundSpace == BoundSpace.Outside ? d < 0 : d > 0;
        if (!contact) return false;
        position -= _plane.Normal * d;
        return true;
    }
}

/// <summary>A sphere at the centre, its radius scaled by the transform's x scale.</summary>
public sealed class DynamicBoneColliderSphere : DynamicBoneCollider
{
    public float _radius = 0.5f;
    public float _scaledRadius;
    public Vector3 _wsCenter;

    protected override void DoPrepare()
    {
        _scaledRadius = _radius * MathF.Abs(Transform.LossyScale.X);
        _wsCenter = Transform.TransformPoint(_center);
    }

    public override bool Collide(ref Vector3 position, float radius)
    {
        var r = _scaledRadius + radius;
        var v = position - _wsCenter;
        var q = v.LengthSquared();
        // At the very centre there is no direction to push along: the particle stays.
        var contact = _boundSpace == BoundSpace.Outside ? q > 0 && q < r * r : q > r * r;
        if (!contact) return false;
        position = _wsCenter + v * (r / MathF.Sqrt(q));
        return true;
    }
}

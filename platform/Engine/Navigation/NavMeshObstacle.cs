using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>An upright cylinder that agents steer around while it is enabled; it does not cut the mesh.</summary>
public sealed class NavMeshObstacle : NavComponent
{
    private Vector3 _last;
    private bool _sampled;

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>Centre in the object's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Its movement over the last navigation step.</summary>
    public Vector3 Velocity { get; private set; }

    internal Vector3 WorldCenter => Transform.TransformPoint(Center);

    internal float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        }
    }

    internal void Sample(float dt)
    {
        var p = WorldCenter;
        Velocity = _sampled && dt > 0f ? (p - _last) / dt : Vector3.Zero;
        _last = p;
        _sampled = true;
    }

    protected override void OnNavEnable()
    {
        _sampled = false;
        Navigation.AddObstacle(this);
    }

    protected override void OnNavDisable() => Navigation.RemoveObstacle(this);
}

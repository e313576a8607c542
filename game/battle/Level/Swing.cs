using System.Numerics;
using Platform.Engine;
using Utils;

namespace Brask.Game.Battle.Level;

/// <summary>Rocks a map piece around one local axis; each enable picks its own amplitude and speed.</summary>
public sealed class Swing : Behaviour
{
    public float minAngle = 5f;
    public float maxAngle = 30f;
    public float minSpeed = 0.5f;
    public float maxSpeed = 2f;
    public Vector3 axis = new(1f, 0f, 0f);

    private Transform _transform = null!;
    private Quaternion _rotation = Quaternion.Identity;
    private Quaternion _start = Quaternion.Identity;
    private Quaternion _end = Quaternion.Identity;
    private float _speed;

    public float Speed => _speed;
    public Quaternion RestRotation => _rotation;

    protected override void Awake() => _transform = Transform;

    protected override void OnEnable()
    {
        _transform ??= Transform;
        _rotation = _transform.LocalRotation;
        var a = minAngle + GlobalRandom.Value * (maxAngle - minAngle);
        _start = QuaternionMath.AngleAxis(-a, axis);
        _end = QuaternionMath.AngleAxis(a, axis);
        _speed = minSpeed + GlobalRandom.Value * (maxSpeed - minSpeed);
    }

    protected override void Update() => Apply(Time.Now);

    /// <summary>The pose at a game time; the phase depends on the time alone, so equal speeds swing in step.</summary>
    public void Apply(float gameTime)
    {
        var s = MathF.Sin(gameTime * _speed) * 0.5f + 0.5f;
        var l = Quaternion.Normalize(Quaternion.Lerp(_start, _end, s));
        // Axis measured in the piece's rest orientation.
        _transform.LocalRotation = _rotation * l;
    }

    protected override void OnDisable() => _transform.LocalRotation = _rotation;
}

/// <summary>Marks animated map geometry; it has no behaviour.</summary>
public sealed class AnimatedGeometry : Behaviour
{
}

/*
 * Orients a particle system to a hit surface and copies that rotation into its start values, so
 * Setup must precede Play, and Awake both.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>Turns a bullet-hole particle against the hit surface, lifted off it by a small offset.</summary>
public class DecalSpawner : Behaviour
{
    public Vector3 normal = Vector3.One;
    public float offset = 0.1f;

    ParticleSystem _ps = null!;
    Transform _transform = null!;
    ParticleSystem.MainModule _data;

    protected override void Awake()
    {
        _ps = GetComponent<ParticleSystem>()!;
        _transform = Transform;
        _data = _ps.main;
    }

    public void Setup(Vector3 normal)
    {
        _transform.Forward = -normal;
        // Forward points into the surface, so subtracting it moves outward: normal (0, 1, 0) with
        // offset 0.1 raises the decal by 0.1.
        _transform.Position -= _transform.Forward * offset;
        Setup();
    }

    public void Setup()
    {
        var e = _transform.EulerAngles;
        Setup(e.X, e.Y, e.Z);
    }

    /// <summary>
    /// Takes degrees, but start rotations are in radians: 90 becomes about 1.571.
    /// </summary>
    public void Setup(float x, float y, float z)
    {
        _data.startRotation3D = true;
        _data.startRotationX = x * EngineMath.Deg2Rad;
        _data.startRotationY = y * EngineMath.Deg2Rad;
        _data.startRotationZ = z * EngineMath.Deg2Rad;
    }

    public void Play() => _ps.Emit(1);
}

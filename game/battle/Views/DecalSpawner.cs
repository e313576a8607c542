using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>Turns a bullet-hole particle against the hit surface, lifted off it by a small offset.</summary>
public class DecalSpawner : Behaviour
{
    public Vector3 normal = Vector3.One;
    public float offset = 0.1f;

    ParticleSystem? _ps;

    protected override void Awake() => _ps = GetComponent<ParticleSystem>();

    public void Setup(Vector3 normal)
    {
        Transform.Forward = -normal;
        Transform.Position -= Transform.Forward * offset;
        Setup();
    }

    public void Setup()
    {
        var e = Transform.EulerAngles;
        Setup(e.X, e.Y, e.Z);
    }

    public void Setup(float x, float y, float z)
    {
        if (_ps is not { } ps) return;
        var main = ps.main;
        main.startRotation3D = true;
        main.startRotationX = x * EngineMath.Deg2Rad;
        main.startRotationY = y * EngineMath.Deg2Rad;
        main.startRotationZ = z * EngineMath.Deg2Rad;
    }

    public void Play() => _ps?.Emit(1);
}

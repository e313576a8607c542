using System.Numerics;

namespace Platform.Engine.Rendering;

public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
    Custom = 2,
}

/// <summary>One live particle, as code reads and writes it.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float remainingLifetime;
    public float startLifetime;
    public uint randomSeed;
    public float startSize;
    public Color startColor;
    /// <summary>Per-axis size when the system's sizes are three-dimensional (x width, y height, z depth).</summary>
    public Vector3 startSize3D;
    /// <summary>Per-axis start rotation in radians.</summary>
    public Vector3 rotation3D;

    // The systems have no size or colour over lifetime: a particle keeps what it started with.
    /// <summary>The particle's size now.</summary>
    public readonly float GetCurrentSize(ParticleSystem system) => startSize;

    /// <summary>The particle's colour now, in 8-bit channels.</summary>
    public readonly Color GetCurrentColor(ParticleSystem system) =>
        Color.FromBytes(Color.ToByte(startColor.R), Color.ToByte(startColor.G), Color.ToByte(startColor.B), Color.ToByte(startColor.A));
}

/// <summary>
/// A particle emitter simulated in the frame update: it emits at a rate while playing, moves its particles by their
/// velocity and drops those whose lifetime ran out. Code may read and rewrite the live particles. Random values come
/// from the system's seed, so a seeded system replays the same particles.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace;
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float emissionRate = 10f;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.White;
    /// <summary>Seconds from Play before the first emission; read while waiting, so it may be set just after Play.</summary>
    public float startDelay;
    /// <summary>0 takes a seed from the object's id.</summary>
    public uint randomSeed;
    /// <summary>When set, particles start with (startSizeX, startSizeY, startSizeZ) instead of startSize.</summary>
    public bool startSize3D;
    public float startSizeX = 1f, startSizeY = 1f, startSizeZ = 1f;
    /// <summary>Start rotation in radians (about z when not three-dimensional).</summary>
    public bool startRotation3D;
    public float startRotationX, startRotationY, startRotationZ;
    public ParticleShapeType shapeType = ParticleShapeType.Sphere;
    public float shapeRadius;
    /// <summary>The skinned mesh whose vertices particles start on, for the skinned-mesh shape.</summary>
    public SkinnedMeshRenderer? shapeSkinnedMeshRenderer;
    public bool shapeEnabled = true;
    /// <summary>The mesh particles start on, for the mesh shape; read at every emission, so it may be rewritten in place.</summary>
    public Mesh? shapeMesh;
    /// <summary>How the backend draws each particle.</summary>
    public ParticleRenderAlignment renderAlignment;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _emitDebt;
    private float _sincePlay;
    private uint _state;
    private bool _playing;

    public bool isPlaying => _playing;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive() => _playing || _count > 0;

    public int particleCount => _count;

    public float time => _time;

    protected override void Awake()
    {
        _state = randomSeed != 0 ? randomSeed : (uint)InstanceId | 1u;
        if (playOnAwake) Play();
    }

    /// <summary>Starts emitting; a set seed starts its sequence again.</summary>
    public void Play()
    {
        if (randomSeed != 0) _state = randomSeed;
        else if (_state == 0) _state = (uint)InstanceId | 1u;
        _playing = true;
        _time = 0;
        _sincePlay = 0;
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop() => _playing = false;

    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < maxParticles; i++) Spawn();
    }

    /// <summary>Copies the live particles into <paramref name="particles"/>; the result is how many were copied.</summary>
    public int GetParticles(Particle[] particles)
    {
        var n = Math.Min(particles.Length, _count);
        Array.Copy(_particles, particles, n);
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="size"/> of <paramref name="particles"/>.</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        size = Math.Clamp(size, 0, Math.Min(particles.Length, maxParticles));
        Ensure(size);
        Array.Copy(particles, _particles, size);
        _count = size;
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0) continue;
            p.position += p.velocity * dt;
            _particles[write++] = p;
        }
        _count = write;
        if (!_playing) return;
        if (_sincePlay < startDelay)
        {
            // Only the part of the step past the delay runs the emission.
            _sincePlay += dt;
            if (_sincePlay <= startDelay) return;
            dt = _sincePlay - startDelay;
        }
        _time += dt;
        _emitDebt += emissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count < maxParticles) Spawn();
        }
        if (_time >= duration)
        {
            if (loop) _time -= duration;
            else _playing = false;
        }
    }

    private void Spawn()
    {
        Ensure(_count + 1);
        var (offset, direction) = ShapeStart();
        var world = simulationSpace == ParticleSystemSimulationSpace.World;
        Vector3 origin;
        if (shapeEnabled && shapeType == ParticleShapeType.SkinnedMeshRenderer)
            origin = world ? offset : Transform.InverseTransformPoint(offset);
        else
            origin = world ? Transform.TransformPoint(offset) : offset;
        if (world) direction = Transform.TransformDirection(direction);
        _particles[_count++] = new Particle
        {
            position = origin,
            velocity = direction * startSpeed,
            remainingLifetime = startLifetime,
            startLifetime = startLifetime,
            randomSeed = Next(),
            startSize = startSize3D ? startSizeX : startSize,
            startColor = startColor,
            startSize3D = startSize3D ? new Vector3(startSizeX, startSizeY, startSizeZ) : new Vector3(startSize),
            rotation3D = startRotation3D ? new Vector3(startRotationX, startRotationY, startRotationZ) : new Vector3(0, 0, startRotationZ),
        };
    }

    /// <summary>Where a new particle starts and which way it flies, in the system's local space (a skinned-mesh start is in world space).</summary>
    private (Vector3 Offset, Vector3 Direction) ShapeStart()
    {
        switch (shapeEnabled ? shapeType : ParticleShapeType.None)
        {
            case ParticleShapeType.None:
                return (Vector3.Zero, Vector3.UnitZ);
            case ParticleShapeType.Mesh:
                return shapeMesh is { } m && EngineObject.IsAlive(m) && m.Vertices.Length > 0 ? MeshStart(m) : (Vector3.Zero, Vector3.UnitZ);
            case ParticleShapeType.Circle:
            {
                var a = (NextSigned() + 1f) * MathF.PI;
                var r = shapeRadius * MathF.Sqrt((NextSigned() + 1f) * 0.5f);
                var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                return (d * r, d);
            }
            case ParticleShapeType.SkinnedMeshRenderer when shapeSkinnedMeshRenderer is { } skin && EngineObject.IsAlive(skin)
                                                               && skin.SharedMesh is { Vertices.Length: > 0 } mesh:
            {
                var vertices = mesh.Vertices;
                var i = (int)(Next() % (uint)vertices.Length);
                var normals = mesh.Normals;
                var n = normals.Length == vertices.Length ? skin.Transform.TransformDirection(normals[i]) : Vector3.UnitY;
                return (skin.Transform.TransformPoint(vertices[i]), Transform.InverseTransformDirection(n));
            }
            default:
            {
                var direction = Vector3.Normalize(new Vector3(NextSigned(), NextSigned(), NextSigned()) + new Vector3(0, 0, 1e-4f));
                return (direction * shapeRadius, direction);
            }
        }
    }

    /// <summary>A point spread evenly over the mesh's area, with its normal blended from the triangle's corners.</summary>
    private (Vector3 Offset, Vector3 Direction) MeshStart(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals.Length == v.Length ? mesh.Normals : null;
        var tris = mesh.Triangles;
        var total = 0f;
        for (var t = 0; t + 2 < tris.Length; t += 3) total += TriangleArea(v, tris, t);
        if (total <= 0f)
        {
            // No area to spread over: start on a vertex.
            var i = (int)(Next() % (uint)v.Length);
            return (v[i], n is null ? Vector3.UnitZ : SafeNormalize(n[i]));
        }
        var pick = (NextSigned() + 1f) * 0.5f * total;
        var at = 0;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            at = t;
            pick -= TriangleArea(v, tris, t);
            if (pick <= 0f) break;
        }
        var (a, b, c) = (tris[at], tris[at + 1], tris[at + 2]);
        var r1 = MathF.Sqrt((NextSigned() + 1f) * 0.5f);
        var r2 = (NextSigned() + 1f) * 0.5f;
        var (wa, wb, wc) = (1f - r1, r1 * (1f - r2), r1 * r2);
        var point = wa * v[a] + wb * v[b] + wc * v[c];
        var normal = n is null ? Vector3.Cross(v[b] - v[a], v[c] - v[a]) : wa * n[a] + wb * n[b] + wc * n[c];
        return (point, SafeNormalize(normal));
    }

    private static float TriangleArea(Vector3[] v, int[] tris, int t) =>
        Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]).Length() * 0.5f;

    private static Vector3 SafeNormalize(Vector3 d) => d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;

    private void Ensure(int size)
    {
        if (_particles.Length >= size) return;
        Array.Resize(ref _particles, Math.Max(size, Math.Max(8, _particles.Length * 2)));
    }

    private uint Next()
    {
        // xorshift32: a fixed sequence per seed.
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    private float NextSigned() => Next() / (float)uint.MaxValue * 2f - 1f;
}

using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShapeType
{
    /// <summary>From the origin along the system's forward axis.</summary>
    None = 0,
    /// <summary>In every direction, from a sphere of the shape radius.</summary>
    Sphere = 1,
    /// <summary>From a disc of the shape radius in the system's x-z plane, outwards.</summary>
    Circle = 2,
    /// <summary>From the vertices of a skinned mesh, along their normals.</summary>
    SkinnedMeshRenderer = 3,
    /// <summary>From a point on the triangles of a mesh in the system's local space, along the mesh's normals there.</summary>
    Mesh = 4,
}

/// <summary>How a backend draws each particle.</summary>
public enum ParticleRenderAlignment
{
    /// <summary>A quad facing the camera, sized x by y.</summary>
    View = 0,
    /// <summary>A quad in the system's local x-y plane (a decal on the surface its forward axis points into).</summary>
    Local = 1,
    /// <summary>A streak along the particle's velocity: width x, length z, no longer than it has travelled.</summary>
    Stretch = 2,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

public sealed partial class ParticleSystem
{
    /// <summary>The main settings, read and written through the system (the module keeps no state of its own).</summary>
    public MainModule main => new(this);

    /// <summary>The shape settings, read and written through the system.</summary>
    public ShapeModule shape => new(this);

    /// <summary>This system and every particle system below its object, itself first.</summary>
    public ParticleSystem[] WithChildren() => SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    public void Play(bool withChildren)
    {
        if (!withChildren) { Play(); return; }
        foreach (var s in WithChildren()) s.Play();
    }

    public void Stop(bool withChildren, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var s in withChildren ? WithChildren() : [this])
        {
            s.Stop();
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) s.Clear();
        }
    }

    public void Clear(bool withChildren)
    {
        foreach (var s in withChildren ? WithChildren() : [this]) s.Clear();
    }

    /// <summary>Playing or with live particles, counting the systems below it when asked.</summary>
    public bool IsAlive(bool withChildren)
    {
        if (!withChildren) return IsAlive();
        foreach (var s in WithChildren())
            if (s.IsAlive()) return true;
        return false;
    }

    /// <summary>The live particles in world space, for drawing.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        simulationSpace == ParticleSystemSimulationSpace.World ? p.position : Transform.TransformPoint(p.position);

    /// <summary>A particle's velocity in world space.</summary>
    public Vector3 WorldVelocity(in Particle p) =>
        simulationSpace == ParticleSystemSimulationSpace.World ? p.velocity : Transform.TransformDirection(p.velocity);

    private bool _drawn;

    protected override void OnEnable() => SetDrawn(true);

    protected override void OnDisable() => SetDrawn(false);

    protected override void OnDestroy() => SetDrawn(false);

    private void SetDrawn(bool on)
    {
        if (_drawn == on) return;
        var world = SceneObject.World;
        if (world is null) return;
        _drawn = on;
        world.Rendering.SetParticleSystem(this, on);
    }

    /// <summary>Views of the main settings; values go straight to the system.</summary>
    public readonly struct MainModule(ParticleSystem system)
    {
        public float duration { get => system.duration; set => system.duration = value; }
        public bool loop { get => system.loop; set => system.loop = value; }
        public float startLifetime { get => system.startLifetime; set => system.startLifetime = value; }
        public float startSpeed { get => system.startSpeed; set => system.startSpeed = value; }
        public float startSize { get => system.startSize; set => system.startSize = value; }
        public bool startSize3D { get => system.startSize3D; set => system.startSize3D = value; }
        public float startSizeX { get => system.startSizeX; set => system.startSizeX = value; }
        public float startSizeY { get => system.startSizeY; set => system.startSizeY = value; }
        public float startSizeZ { get => system.startSizeZ; set => system.startSizeZ = value; }
        public Color startColor { get => system.startColor; set => system.startColor = value; }
        public bool startRotation3D { get => system.startRotation3D; set => system.startRotation3D = value; }
        public float startRotation { get => system.startRotationZ; set => system.startRotationZ = value; }
        public float startRotationX { get => system.startRotationX; set => system.startRotationX = value; }
        public float startRotationY { get => system.startRotationY; set => system.startRotationY = value; }
        public float startRotationZ { get => system.startRotationZ; set => system.startRotationZ = value; }
        public ParticleSystemSimulationSpace simulationSpace { get => system.simulationSpace; set => system.simulationSpace = value; }
        public int maxParticles { get => system.maxParticles; set => system.maxParticles = value; }
    }

    /// <summary>Views of the shape settings; values go straight to the system.</summary>
    public readonly struct ShapeModule(ParticleSystem system)
    {
        public ParticleShapeType shapeType { get => system.shapeType; set => system.shapeType = value; }
        public float radius { get => system.shapeRadius; set => system.shapeRadius = value; }
        public SkinnedMeshRenderer? skinnedMeshRenderer { get => system.shapeSkinnedMeshRenderer; set => system.shapeSkinnedMeshRenderer = value; }
        /// <summary>When off, particles start at the origin and fly along the forward axis.</summary>
        public bool enabled { get => system.shapeEnabled; set => system.shapeEnabled = value; }
        public Mesh? mesh { get => system.shapeMesh; set => system.shapeMesh = value; }
    }
}

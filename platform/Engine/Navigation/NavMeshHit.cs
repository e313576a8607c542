using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>The answer of a sample, ray cast or edge query.</summary>
public struct NavMeshHit
{
    public Vector3 Position;

    /// <summary>For a ray cast that hit an edge: the edge's normal, horizontal, facing back into the walkable area.</summary>
    public Vector3 Normal;

    public float Distance;

    /// <summary>The area bit of the surface at <see cref="Position"/>.</summary>
    public int Mask;

    /// <summary>A ray cast stopped at an edge, or a sample found a point.</summary>
    public bool Hit;
}

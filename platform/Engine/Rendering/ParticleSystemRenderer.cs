using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>How the particle system on the same object is drawn: the pivot shifts each quad in units of its own size.</summary>
public sealed class ParticleSystemRenderer : Component
{
    public Vector3 pivot;
}

using System.Numerics;

namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the engine's ray until the engine offers one: an origin and a direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction;
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }
}

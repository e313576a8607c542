/*
 * Normalizes the direction once, on construction, so that GetPoint can take its argument as a
 * plain length along the ray.
 */
using System.Numerics;

namespace Platform.Engine;

/// <summary>A half line; the direction is normalized.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = VectorMath.SafeNormalize(direction);
    }

    public Vector3 Origin { get; }
    /// <summary>
    /// Zero in a default Ray, which skips the constructor; GetPoint then returns Origin for any
    /// finite distance.
    /// </summary>
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin {Origin}, Dir {Direction}";
}

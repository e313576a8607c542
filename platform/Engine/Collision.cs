using System.Numerics;

namespace Platform.Engine;

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a collision callback receives: the other collider, the contacts and how hard they met.</summary>
public sealed class Collision(Collider other, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity, Vector3 impulse)
{
    /// <summary>The collider hit.</summary>
    public Collider Collider { get; } = other;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public IReadOnlyList<ContactPoint> Contacts { get; } = contacts;

    public Vector3 RelativeVelocity { get; } = relativeVelocity;

    public Vector3 Impulse { get; } = impulse;
}

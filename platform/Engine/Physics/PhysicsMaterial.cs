namespace Platform.Engine.Physics;

/// <summary>Surface settings of a collider; two touching colliders use the mean of their values.</summary>
public sealed class PhysicsMaterial
{
    public static readonly PhysicsMaterial Default = new();

    /// <summary>0 = no bounce, 1 = keeps all its speed along the contact normal.</summary>
    public float Bounciness { get; set; }

    /// <summary>Coulomb friction coefficient of sliding contacts.</summary>
    public float Friction { get; set; } = 0.6f;
}

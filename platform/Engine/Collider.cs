namespace Platform.Engine;

/// <summary>
/// Base of the physics shapes. The physics system supplies the concrete shapes and the step; the core only
/// needs the type so behaviours can receive trigger and collision callbacks.
/// </summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>A trigger reports overlaps and does not collide.</summary>
    public bool IsTrigger { get; set; }
}

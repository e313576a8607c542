namespace Platform.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsScene.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

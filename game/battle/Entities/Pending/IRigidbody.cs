using System.Numerics;

namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the engine's rigid body until the engine offers one.</summary>
public interface IRigidbody
{
    Vector3 position { get; }
}

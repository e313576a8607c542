using Platform.Engine;

namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the engine's character controller until the engine offers one.</summary>
public interface ICharacterController
{
    Collider collider { get; }
    bool enabled { get; set; }
}

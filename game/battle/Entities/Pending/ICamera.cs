using Platform.Engine;

namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the engine's camera until the engine's render model lands.</summary>
public interface ICamera
{
    Transform transform { get; }
}

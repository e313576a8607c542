using System.Numerics;

namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the engine's transform until the engine lands: what components hold of a transform.</summary>
public interface ITransform
{
    Vector3 position { get; set; }
    Quaternion rotation { get; set; }
    ISceneObject gameObject { get; }
}

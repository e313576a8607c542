using System.Numerics;

namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the engine's navigation agent until the engine offers one.</summary>
public interface INavMeshAgent
{
    float radius { get; set; }
    int avoidancePriority { get; set; }
    bool isStopped { get; set; }
    Vector3 velocity { get; }
    float speed { get; }
}

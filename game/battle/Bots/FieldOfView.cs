using Platform.Engine.Physics;

namespace Brask.Game.Battle.Bots;

/// <summary>Which targets a character can see, each with the ray hit that last saw it.</summary>
public interface IFieldOfView
{
    void ClearVisibleTargets();
    void AddVisibleTarget(uint id, RaycastHit hit);
    bool CanSeeTarget(uint id, out RaycastHit hit);
    bool CanSeeTarget(uint id);
}

/// <summary>A visibility table keyed by target id; a newer sighting of a target replaces the older one.</summary>
public sealed class FieldOfView : IFieldOfView
{
    readonly Dictionary<uint, RaycastHit> _visibleTargets;
    readonly RaycastHit _emptyHit = default;

    public FieldOfView(int capacity) => _visibleTargets = new Dictionary<uint, RaycastHit>(capacity);

    public void ClearVisibleTargets() => _visibleTargets.Clear();

    public void AddVisibleTarget(uint id, RaycastHit hit) => _visibleTargets[id] = hit;

    public bool CanSeeTarget(uint id, out RaycastHit hit)
    {
        if (_visibleTargets.TryGetValue(id, out hit)) return true;
        hit = _emptyHit;
        return false;
    }

    public bool CanSeeTarget(uint id) => _visibleTargets.ContainsKey(id);
}

using Brask.Reference;
using Portable.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>A unit of the deterministic simulation; the battle does not read it.</summary>
public class UnitRef : EntityRef
{
    public string? iconPath;
    public EffectRef? spawnEffectRef;
    public string? prefabPath;
    public List<UnitBehaviourFlags>? innateBehaviours;
    public List<string>? tags;
}

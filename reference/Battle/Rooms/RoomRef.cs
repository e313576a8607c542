using Brask.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Gameplay.Director;

namespace Portable.Reference;

/// <summary>One room of a region.</summary>
public class RoomRef : EntityRef
{
    public int masteryGainMin;
    public int masteryGainMax;

    /// <summary>Soft currency drawn per passed room at the end of a run (with scGainMax).</summary>
    public int scGainMin;

    public int scGainMax;

    /// <summary>Experience drawn per passed room at the end of a run (with xpGainMax).</summary>
    public int xpGainMin;

    public int xpGainMax;
    public float enemyHpCoef;
    public float enemyDamageCoef;
    public MapRef? mapRef;
    public List<ScenarioRef>? scenarioIds;
    public ScenarioRef? tutorialScenario;
    public List<AbilityTagRef>? abilityTags;
    public int powerMin;
    public int powerMax;
    public int areaMin;
    public int areaMax;
}

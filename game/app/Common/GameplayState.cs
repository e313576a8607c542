using Portable.Reference;
using Portable.Reference.Gameplay.Director;
using Portable.Reference.Gameplay;
using Portable.Reference.Gameplay.DropCounters;
using Portable.Reference.Modifiers;

namespace Common;

/// <summary>The saved unfinished region run; JSON keys are the field names, records are written by their id.</summary>
public class GameplayState
{
    /// <summary>The part of the game a run belongs to.</summary>
    public enum Part
    {
        Tutorial = 0,
        AfterTutorialMissions = 1,
        Common = 2,
        Test = 3,
    }

    public Part part;
    public string? weaponId;
    public string? scenarioId;
    public string? id;
    public int levelSeed;
    public float health;
    public float maxHealth;
    public long totalMastery;
    public int currentMasteryLevel;
    public float currentMasteryFractionToNextLevel;
    public RegionRef? regionRef;
    public int roomIndex;
    public List<AbilityRef>? chosenAbilities;
    public Dictionary<ModifierRef, int>? modifiersUsage;
    public Dictionary<DropCounterRef, long>? dropCounters;
    public Dictionary<DropItemRef, long>? dropItems;
    public List<ScenarioRef>? completedScenarios;
}

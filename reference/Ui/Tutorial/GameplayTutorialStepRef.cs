using Brask.Reference;

namespace Portable.Reference;

/// <summary>A step of the battle tutorial with the rewards its finishing gives.</summary>
public class GameplayTutorialStepRef : EntityRef
{
    public Dictionary<EntityRefId, long>? rewards;

    /// <summary>Given with <see cref="rewards"/>, but never carried by a tutorial match's start parameters.</summary>
    public Dictionary<EntityRefId, long>? hiddenRewards;

    public bool allowLeave;
    public MissionRef? missionRef;

    public override void CacheReference()
    {
        base.CacheReference();
        rewards ??= new Dictionary<EntityRefId, long>();
        hiddenRewards ??= new Dictionary<EntityRefId, long>();
    }
}

/// <summary>Nothing reads its own fields.</summary>
public class BasicsGameplayTutorialStepRef : GameplayTutorialStepRef
{
    public float startDelay;
    public float mergeDelay;
    public string? timerPrefab;
    public string? desiredPrefab;
    public string? mergePrefab;
    public string? sellPrefab;
    public string? finalPrefab;
    public string? starsPrefab;
    public string? customerCountPrefab;
}

using Brask.Reference;

namespace Portable.Reference;

/// <summary>The quests settings, named by the game configuration.</summary>
public class QuestsConfigRef : EntityRef
{
    public EntitySorterRef? poolsEntitySorterRef;

    /// <summary>Unlocks the feature; absent: always available.</summary>
    public ConditionBaseRef? featureUnlockConditionRef;

    public string? lidFeatureLockedHint;
}

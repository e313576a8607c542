using Brask.Reference;

namespace Portable.Reference;

// Menu tutorial steps. A field ending in "MessagePrefab" names a tutorial message: its view template is
// "MetaTutorialMessage_" followed by the text. A step starts once the player's played matches reach
// requiredMatchCount.

/// <summary>A menu tutorial step; its id is its identity in the player's finished steps.</summary>
public class TutorialMetaStepRef : EntityRef
{
}

public class EquipItemMetaTutorialStepRef : TutorialMetaStepRef
{
    public TutorialFanfareRef? fanfareRef;
    public string? openEquipmentScreenMessagePrefab;
    public EquipmentSlotRef? targetSlot;
    public string? openEqiuppedItemInfoMessagePrefab;
    public string? pressMaxUpgrade1MessagePrefab;
    public string? closeInfoDialog1MessagePrefab;
    public string? selectEquipmentMessagePrefab;
    public string? pressMaxUpgrade2MessagePrefab;
    public string? pressEquipButtonMessagePrefab;
    public int requiredMatchCount;
}

public class FusionTutorialStepRef : TutorialMetaStepRef
{
    public string? openEquipmentMessagePrefab;
    public string? openFusionMessagePrefab;
    public string? selectMainItemMessagePrefab;
    public string? selectComponentMessagePrefab;
    public string? pressFuseButtonMessagePrefab;
    public int requiredMatchCount;
}

public class QuestsTutorialStepRef : TutorialMetaStepRef
{
    public string? openQuestsScreenMessagePrefab;
    public TutorialFanfareRef? fanfareRef;
}

public class RegionChestsTutorialStepRef : TutorialMetaStepRef
{
    public string? openChestMessagePrefab;

    /// <summary>Searched in list order, steps in their order, for the first chest that can be collected now.</summary>
    public List<RegionProgressChestTrackerRef>? relevantChests;

    public int requiredMatchCount;
}

public class SelectTalentMetaTutorialStepRef : TutorialMetaStepRef
{
    public string? openTalentsScreenMessagePrefab;
    public TutorialFanfareRef? fanfareRef;
    public int requiredMatchCount;
    public TutorialMetaStepRef? gameplayStepRef;
}

public class UpgradeItemMetaTutorialStepRef : TutorialMetaStepRef
{
    public TutorialFanfareRef? fanfareRef;
    public string? openEquipmentScreenMessagePrefab;
    public EquipmentSlotRef? targetSlot;
    public string? openEqiuppedItemInfoMessagePrefab;
    public string? pressMaxUpgrade1MessagePrefab;
    public string? pressMaxUpgrade2MessagePrefab;
    public int requiredMatchCount;
}

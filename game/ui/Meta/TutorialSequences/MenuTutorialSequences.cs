using Brask.Game.Meta.Services;
using Brask.Game.Ui.Meta.Tutorial;

namespace Brask.Game.Ui.Meta.TutorialSequences;

/// <summary>Builds the menu tutorial's sequences in teaching order from the tutorial configuration; absent records are skipped.</summary>
public static class MenuTutorialSequences
{
    public static IReadOnlyList<ITutorialStep> Create(MetaTutorialSequenceArgs a, ShowTutorialFanfareDelegate showFanfare, IMetaUICallbacks callbacks)
    {
        var list = new List<ITutorialStep>();
        var config = a.config;
        if (config is null) return list;
        if (config.talentsTutorial is { } talents)
            list.Add(new FirstTalentTutorialSequence(a.meta, talents, a.ui, a.root, a.analytics, a.showMessage, showFanfare, a.backButton, callbacks));
        if (config.regionChestsTutorial is { } chests)
            list.Add(new RegionChestsTutorialSequence(a.meta, a.root, chests, a.ui, a.analytics, a.showMessage, a.backButton));
        if (config.equipmentTutorial is { } equip)
            list.Add(new EquipBetterItemTutorialSequence(a.meta, a.root, equip, a.ui, a.analytics, a.showMessage, showFanfare, a.backButton, callbacks));
        if (config.equipmentUpgradeTutorial is { } upgrade)
            list.Add(new UpgradeItemTutorialSequence(a.meta, a.root, upgrade, a.ui, a.analytics, a.showMessage, a.backButton));
        if (config.fusionTutorial is { } fusion)
            list.Add(new FusionTutorialSequence(a.meta, a.root, fusion, a.ui, a.analytics, a.showMessage, a.backButton));
        if (config.questsTutorial is { } quests)
            list.Add(new QuestsTutorialSequence(a.meta, a.root, quests, a.ui, a.analytics, a.showMessage, showFanfare, a.backButton, callbacks));
        return list;
    }
}

/*
 * Turns the tutorial configuration into the ordered list of menu tutorials, handing each the
 * shared model, UI and message services from the arguments.
 */
using Brask.Game.Meta.Services;
using Brask.Game.Ui.Meta.Tutorial;

namespace Brask.Game.Ui.Meta.TutorialSequences;

/// <summary>Builds the menu tutorial's six sequences in teaching order from the tutorial configuration's records.</summary>
public static class MenuTutorialSequences
{
    /// <summary>
    /// Each call builds new sequences, several of which subscribe to the model in their
    /// constructors, so the caller should keep one list and not rebuild it per use.
    /// </summary>
    public static IReadOnlyList<ITutorialStep> Create(MetaTutorialSequenceArgs a, ShowTutorialFanfareDelegate showFanfare, IMetaUICallbacks? callbacks)
    {
        // The configuration and its records must be present: the null-forgiving marks check
        // nothing at run time, and a null configuration throws here.
        var config = a.config!;
        return
        [
            new FirstTalentTutorialSequence(a.meta, config.talentsTutorial!, a.ui, a.root, a.analytics, a.showMessage, showFanfare, a.backButton, callbacks),
            new RegionChestsTutorialSequence(a.meta, a.root, config.regionChestsTutorial!, a.ui, a.analytics, a.showMessage, a.backButton),
            new EquipBetterItemTutorialSequence(a.meta, a.root, config.equipmentTutorial!, a.ui, a.analytics, a.showMessage, showFanfare, a.backButton, callbacks),
            new UpgradeItemTutorialSequence(a.meta, a.root, config.equipmentUpgradeTutorial!, a.ui, a.analytics, a.showMessage, a.backButton),
            new FusionTutorialSequence(a.meta, a.root, config.fusionTutorial!, a.ui, a.analytics, a.showMessage, a.backButton),
            new QuestsTutorialSequence(a.meta, a.root, config.questsTutorial!, a.ui, a.analytics, a.showMessage, showFanfare, a.backButton, callbacks),
        ];
    }
}

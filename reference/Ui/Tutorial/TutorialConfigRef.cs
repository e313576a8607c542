/*
 * Groups, as plain data without logic, the step records of the menu tutorial, two mechanics
 * switches, and the skip dialog with four outcome records for it.
 */
using Brask.Reference;

namespace Portable.Reference;

/// <summary>The menu tutorial settings: its steps and the answers of the skip choice (compared by record identity).</summary>
public class TutorialConfigRef : EntityRef
{
    public TutorialMetaStepRef? changeNicknameStep;
    public bool wareMechanicsEnabled;
    public bool effectMechanicsEnabled;
    public TutorialMetaStepRef? openMetaStep;
    public EquipItemMetaTutorialStepRef? equipmentTutorial;
    public UpgradeItemMetaTutorialStepRef? equipmentUpgradeTutorial;
    public RegionChestsTutorialStepRef? regionChestsTutorial;
    public FusionTutorialStepRef? fusionTutorial;
    public QuestsTutorialStepRef? questsTutorial;
    public SelectTalentMetaTutorialStepRef? talentsTutorial;
    public GenericDialogRef? skipTutorialDialog;
    /// <summary>
    /// A dialog closed without a button gives a fresh outcome with an empty id, for which
    /// GenericDialogResultRef.Is returns false against each of these four, skipNone included.
    /// </summary>
    public GenericDialogResultRef? skipNone;
    public GenericDialogResultRef? skipGame;
    public GenericDialogResultRef? skipMeta;
    public GenericDialogResultRef? skipAll;
}

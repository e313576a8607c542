/*
 * Leads the player through levelling up one equipped item, from the landing screen to the
 * maximum-upgrade button, then marks the tutorial step finished. The constructor subscribes to
 * model changes, and each change lets ChooseItem keep or pick the item whose id and grade the
 * later steps read. The sequence built there compares live UI and equipment state with those
 * fields to decide which prompt is due. If the tutorial step is already finished at construction,
 * no sequence is built and the object stays inactive.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Portable.Reference;
using R3;
using static Brask.Game.Ui.Meta.TutorialSequences.MenuTutorialSteps;

namespace Brask.Game.Ui.Meta.TutorialSequences;

/// <summary>Guides levelling up an equipped item: the equipment screen, the item's details, the maximum-upgrade button.</summary>
public sealed class UpgradeItemTutorialSequence : WithCompositeDisposable, ITutorialStep
{
    private readonly UpgradeItemMetaTutorialStepRef _tutorialRef;
    private readonly IMetaUIModel _ui;
    private readonly TutorialStepSequence? _sequence;
    /// <summary>
    /// -1 means no item has been chosen yet, which keeps StartCondition false.
    /// </summary>
    private long itemId = -1;
    /// <summary>
    /// Grade at the moment of choosing. The upgrade prompt stays due while the current grade is not
    /// above it, so an item chosen at grade 3 is done at 4.
    /// </summary>
    private int itemGrade = -1;
    private bool isStarted;
    private bool isCompleted;

    public UpgradeItemTutorialSequence(IMetaModel meta, IRootViewModel root, UpgradeItemMetaTutorialStepRef tutorialRef, IMetaUIModel ui, IGameAnalytics analytics,
        ShowTutorialMessageDelegate showMessage, BackButtonHandler? backButton)
    {
        _tutorialRef = tutorialRef;
        _ui = ui;
        if (meta.tutorial.HasFinishedMetaStep(tutorialRef)) return;
        var equipment = meta.equipment;
        Add(meta.changed.Subscribe(_ => ChooseItem(equipment)));

        int CurrentGrade() => equipment.GetEquipmentInfo(itemId, out var d) ? d.upgradeLevel : -1;
        bool StartCondition() => !meta.tutorial.HasFinishedMetaStep(tutorialRef) && meta.matchmaking.totalMatchCount >= tutorialRef.requiredMatchCount
            && itemId != -1 && equipment.TryUplevelEquipment(itemId, false);
        IDisposable GuideTo(string? message, string stepId, UIElementId highlight) =>
            Guide(ui, showMessage, analytics, backButton, TutorialContext.Meta, message, stepId, false, highlight);

        // Once started, the sequence no longer depends on StartCondition: the upgrade itself can
        // leave the item with no further level to gain, which would otherwise end the sequence
        // before its final step.
        _sequence = new TutorialStepSequence(() => StartCondition() || (isStarted && !isCompleted), new ITutorialStep[]
        {
            Step(() => !isStarted, () =>
            {
                isStarted = true;
                return Disposable.Empty;
            }, () => IsOnLandingScreen(root)),
            Step(() => !ui.IsElementVisible(UIElementIdFactory.EquipmentScreen()),
                () => GuideTo(tutorialRef.openEquipmentScreenMessagePrefab, "InventoryButton", UIElementIdFactory.LandingScreenButtonEquipment())),
            Step(() => !ui.IsElementVisible(UIElementIdFactory.EquipmentItemDetailsDialog(itemId)),
                () => GuideTo(tutorialRef.openEqiuppedItemInfoMessagePrefab, "SelectUpgradeItem", UIElementIdFactory.EquipmentItem(itemId))),
            Step(() => CurrentGrade() <= itemGrade,
                () => GuideTo(tutorialRef.pressMaxUpgrade1MessagePrefab, "MaxUpgradeButton", UIElementIdFactory.EquipmentItemMaxUpgradeButton())),
            Step(() => !meta.tutorial.HasFinishedMetaStep(tutorialRef), () =>
            {
                // Finishing the step turns StartCondition false, so only isStarted with
                // isCompleted still unset keeps the sequence's condition true until the flag is
                // set below.
                meta.tutorial.FinishMetaStep(tutorialRef);
                analytics.LogTutorialComplete();
                isCompleted = true;
                return Disposable.Empty;
            }),
        });
    }

    private void ChooseItem(IEquipmentMetaModel equipment)
    {
        // A chosen item is kept while it stays equipped, even when it can no longer be upgraded.
        // Choosing it again would raise itemGrade to the new level and hide the upgrade just made.
        if (itemId != -1 && equipment.isEquipped(itemId)) return;
        foreach (var slot in equipment.GetEquipmentSlots())
        {
            var (equipped, id) = equipment.GetSlotContent(slot);
            // The first slot that qualifies wins; if none does, the earlier id and grade stay as
            // they were.
            if (!equipped || !equipment.TryUplevelEquipment(id, false)) continue;
            itemId = id;
            itemGrade = equipment.GetEquipmentInfo(id, out var d) ? d.upgradeLevel : -1;
            return;
        }
    }

    public bool IsActive() => _sequence?.IsActive() ?? false;
    public bool IsVisible() => _sequence?.IsVisible() ?? false;

    public IDisposable Run(Observable<Unit> update) => _sequence is null
        ? Disposable.Empty
        : All(_sequence.Run(update), _ui.OnElementVisible(UIElementIdFactory.TutorialActive(_tutorialRef)));
}

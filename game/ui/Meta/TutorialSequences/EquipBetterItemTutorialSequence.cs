/*
 * Decides when the player is led to equip a recommended item, and which item that is. Two
 * subscriptions to meta.changed, made in the constructor, keep the state: one mirrors the content
 * of the configured target slot, the other asks the equipment model for an upgrade and freezes the
 * first answer. The step conditions read that state together with the visibility of UI elements,
 * so guidance follows what the player has open. IsActive joins saved progress, match count and
 * this state. If the tutorial is already finished at construction, no sequence is built and the
 * members answer with false or an empty handle.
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

/// <summary>Introduces equipment with a fanfare and guides equipping an item the equipment model rates better.</summary>
public sealed class EquipBetterItemTutorialSequence : WithCompositeDisposable, ITutorialStep
{
    private readonly IMetaModel _meta;
    private readonly EquipItemMetaTutorialStepRef _tutorialRef;
    private readonly IMetaUIModel _ui;
    private readonly TutorialStepSequence? _sequence;
    /// <summary>
    /// Content of the target slot as of the last model change. A record without a target slot gives
    /// (false, 0), which keeps IsActive false.
    /// </summary>
    private readonly ReactiveProperty<(bool equipped, long instanceId)> _slotInfo = new((false, 0));
    private readonly ReactiveProperty<long> betterItem = new(-1);
    private bool _isItemSelected;
    private bool isFanfareShown;

    public EquipBetterItemTutorialSequence(IMetaModel meta, IRootViewModel root, EquipItemMetaTutorialStepRef tutorialRef, IMetaUIModel ui, IGameAnalytics analytics,
        ShowTutorialMessageDelegate showMessage, ShowTutorialFanfareDelegate showFanfare, BackButtonHandler? backButton, IMetaUICallbacks? callbacks = null)
    {
        _meta = meta;
        _tutorialRef = tutorialRef;
        _ui = ui;
        Add(_slotInfo);
        Add(betterItem);
        if (meta.tutorial.HasFinishedMetaStep(tutorialRef)) return;
        var taps = CallbacksOf(ui, callbacks);
        var equipment = meta.equipment;
        Add(meta.changed.Subscribe(_ => _slotInfo.Value = tutorialRef.targetSlot is { } slot ? equipment.GetSlotContent(slot) : (false, 0)));
        Add(meta.changed.Subscribe(_ =>
        {
            if (_isItemSelected) return;
            foreach (var slot in equipment.GetEquipmentSlots())
            {
                if (!equipment.CanReceiveUpgrade(slot, out var recommended)) continue;
                // Latched together with the id, so later changes leave the target alone: if 42 is
                // recommended first and 57 afterwards, the steps keep pointing at 42.
                _isItemSelected = true;
                betterItem.Value = recommended;
                return;
            }
            // Reached when no slot has an upgrade. The early return on the latch keeps this from
            // wiping out an item already chosen.
            betterItem.Value = -1;
        }));

        IDisposable GuideTo(string? message, string stepId, UIElementId highlight) =>
            Guide(ui, showMessage, analytics, backButton, TutorialContext.Meta, message, stepId, false, highlight);

        _sequence = new TutorialStepSequence(new ITutorialStep[]
        {
            Step(() => !isFanfareShown && IsOnLandingScreen(root), () => All(
                ShowFanfare(showFanfare, taps, tutorialRef.fanfareRef, () => isFanfareShown = true),
                AnalyticsOnEnd(analytics, TutorialContext.Meta, "IntroFanfare"),
                BlockBack(backButton))),
            Step(() => isFanfareShown && !ui.IsElementVisible(UIElementIdFactory.EquipmentScreen()),
                () => GuideTo(tutorialRef.openEquipmentScreenMessagePrefab, "InventoryButton", UIElementIdFactory.LandingScreenButtonEquipment())),
            Step(() => isFanfareShown && !ui.IsElementVisible(UIElementIdFactory.EquipmentItemDetailsDialog(betterItem.Value)) && !equipment.isEquipped(betterItem.Value),
                () => GuideTo(tutorialRef.selectEquipmentMessagePrefab, "SelectEquipItem", UIElementIdFactory.EquipmentItem(betterItem.Value))),
            // While the item can still be levelled up its dialog offers that first: no step then.
            Step(() => isFanfareShown && ui.IsElementVisible(UIElementIdFactory.EquipmentItemDetailsDialog(betterItem.Value))
                    && !equipment.TryUplevelEquipment(betterItem.Value, false),
                () => GuideTo(tutorialRef.pressEquipButtonMessagePrefab, "EquipButton", UIElementIdFactory.EquipmentItemEquipButton())),
            Step(() => isFanfareShown && equipment.isEquipped(betterItem.Value), () =>
            {
                // The step's condition looks at the equipped state and not at saved progress, so
                // progress is checked here before it is written.
                if (!meta.tutorial.HasFinishedMetaStep(tutorialRef)) meta.tutorial.FinishMetaStep(tutorialRef);
                return Disposable.Empty;
            }),
        });
    }

    /// <summary>
    /// The target slot must already hold an item, so an empty slot keeps the tutorial off even when
    /// an upgrade was found. With requiredMatchCount 3, a total of 2 matches is too few and 3 is
    /// enough.
    /// </summary>
    public bool IsActive() => !_meta.tutorial.HasFinishedMetaStep(_tutorialRef) && _sequence is not null
        && _meta.matchmaking.totalMatchCount >= _tutorialRef.requiredMatchCount && _isItemSelected && _slotInfo.Value.equipped && _sequence.IsActive();

    public bool IsVisible() => _sequence?.IsVisible() ?? false;

    public IDisposable Run(Observable<Unit> update) => _sequence is null
        ? Disposable.Empty
        : All(_sequence.Run(update), _ui.OnElementVisible(UIElementIdFactory.TutorialActive(_tutorialRef)));
}

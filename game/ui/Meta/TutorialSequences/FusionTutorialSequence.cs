/*
 * Guides a fusion from the landing screen to the confirm button, using a main item and components
 * proposed by the equipment model. Track runs on each meta.changed and keeps the suggestion
 * usable, replacing it when it no longer holds. The steps read that suggestion and the visible UI
 * elements to choose what to highlight. Completion is noticed in two ways: Track sees the main
 * item's fusion level rise, or the step for a different target hears fusionCompleted. Both set
 * _fusionComplete, which stops the guidance and lets the last step save the progress.
 */
using System.Globalization;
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

/// <summary>Walks the player through a fusion the equipment model suggests; finishes when any fusion is completed.</summary>
public sealed class FusionTutorialSequence : WithCompositeDisposable, ITutorialStep
{
    private readonly IMetaModel _meta;
    private readonly FusionTutorialStepRef _tutorialRef;
    private readonly TutorialStepSequence _sequence;
    private bool _fusionSuggestionReady;
    private bool _fusionComplete;
    private (long mainId, long[]? components) suggestion = (0, null);
    /// <summary>
    /// Fusion level of the suggested main item when the suggestion was taken. Track compares later
    /// levels with it, so it has to change together with the suggestion.
    /// </summary>
    private int initialFusionLevel = -1;
    /// <summary>
    /// Index into the suggestion's components of the one being pointed at; -1 means none has been
    /// picked yet.
    /// </summary>
    private int selectedIndex = -1;

    public FusionTutorialSequence(IMetaModel meta, IRootViewModel root, FusionTutorialStepRef tutorialRef, IMetaUIModel ui, IGameAnalytics analytics,
        ShowTutorialMessageDelegate showMessage, BackButtonHandler? backButton)
    {
        _meta = meta;
        _tutorialRef = tutorialRef;
        var equipment = meta.equipment;
        Add(meta.changed.Subscribe(_ => Track(equipment)));

        // A missing component list counts as empty. Any is then false and All is true, so with the
        // main item selected the guidance goes straight to the fuse button.
        long[] Components() => suggestion.components ?? Array.Empty<long>();
        bool Ready(long id) => ui.IsElementVisible(UIElementIdFactory.FusionComponentsReady(id));
        bool OnFusionScreen() => ui.IsElementVisible(UIElementIdFactory.EquipmentScreen()) && ui.IsElementVisible(UIElementIdFactory.FusionScreen());
        bool Guiding() => OnFusionScreen() && !_fusionComplete;
        // The fusion steps show the message before the highlight.
        IDisposable GuideTo(string? message, string stepId, params UIElementId[] highlights) =>
            Guide(ui, showMessage, analytics, backButton, TutorialContext.Meta, message, stepId, true, highlights);

        _sequence = new TutorialStepSequence(new ITutorialStep[]
        {
            Step(() => !ui.IsElementVisible(UIElementIdFactory.EquipmentScreen()) && IsOnLandingScreen(root),
                () => GuideTo(tutorialRef.openEquipmentMessagePrefab, "OpenEquipmentScreen", UIElementIdFactory.LandingScreenButtonEquipment())),
            Step(() => ui.IsElementVisible(UIElementIdFactory.EquipmentScreen()) && !ui.IsElementVisible(UIElementIdFactory.EquipmentAnyItemDetailsDialog())
                    && !ui.IsElementVisible(UIElementIdFactory.FusionScreen()),
                () => GuideTo(tutorialRef.openFusionMessagePrefab, "OpenFusionScreen", UIElementIdFactory.FusionButton())),
            // Another item is the target: stay quiet, but a fusion of it still completes the tutorial.
            Step(() => Guiding() && !ui.IsElementVisible(UIElementIdFactory.FusionTargetSelection(suggestion.mainId))
                    && !ui.IsElementVisible(UIElementIdFactory.FusionTargetSlotEmpty()),
                () => equipment.fusionCompleted.Subscribe(_ => _fusionComplete = true)),
            Step(() => Guiding() && ui.IsElementVisible(UIElementIdFactory.FusionTargetSlotEmpty()),
                () => GuideTo(tutorialRef.selectMainItemMessagePrefab, "SelectFusionTarget", UIElementIdFactory.FusionComponentsItem(suggestion.mainId),
                    UIElementIdFactory.TutorialActive())),
            Step(() => Guiding() && Components().Any(c => !Ready(c)) && (selectedIndex < 0 || selectedIndex >= Components().Length || Ready(Components()[selectedIndex])), () =>
            {
                // Moves to the first component not yet ready. For components 11, 12 and 13 with 11
                // ready the index becomes 1; once 12 is ready the condition holds again and gives
                // 2. The range check in the condition also forces a new pick when a new suggestion
                // has fewer components.
                selectedIndex = Array.FindIndex(Components(), c => !Ready(c));
                return Disposable.Empty;
            }),
            Step(() => Guiding() && selectedIndex >= 0 && selectedIndex < Components().Length && !Ready(Components()[selectedIndex]),
                () => GuideTo(tutorialRef.selectComponentMessagePrefab, string.Format(CultureInfo.InvariantCulture, "SelectFusionIngredient{0}", selectedIndex),
                    UIElementIdFactory.FusionComponentsItem(Components()[selectedIndex]), UIElementIdFactory.TutorialActive())),
            Step(() => OnFusionScreen() && ui.IsElementVisible(UIElementIdFactory.FusionTargetSelection(suggestion.mainId)) && Components().All(Ready) && !_fusionComplete,
                () => GuideTo(tutorialRef.pressFuseButtonMessagePrefab, "ConfirmFusion", UIElementIdFactory.CommitFusionButton())),
            Step(() => _fusionComplete, () =>
            {
                if (!meta.tutorial.HasFinishedMetaStep(tutorialRef)) meta.tutorial.FinishMetaStep(tutorialRef);
                return Disposable.Empty;
            }),
        });
    }

    private void Track(IEquipmentMetaModel equipment)
    {
        // Completion is final: later model changes must not replace the suggestion while the last
        // step has yet to save.
        if (_fusionComplete) return;
        if (_fusionSuggestionReady && equipment.GetEquipmentInfo(suggestion.mainId, out var main))
        {
            // Tested before the suggestion is checked again, because a new suggestion would
            // overwrite the main item and its starting level, and the rise could no longer be
            // seen. A main item taken at level 2 and now at 3 completes the tutorial.
            if (main.fusionLevel > initialFusionLevel)
            {
                _fusionComplete = true;
                return;
            }
            // The result tells whether the same items can still be fused. If not, control falls
            // through and asks for a new suggestion within the same model change.
            _fusionSuggestionReady = equipment.TryFusion(suggestion.mainId, suggestion.components ?? Array.Empty<long>(), false);
        }
        if (_fusionSuggestionReady) return;
        _fusionSuggestionReady = equipment.SuggestFusion(out var next);
        // A failed suggestion leaves nothing to point at; the old one is only kept while it is ready.
        if (!_fusionSuggestionReady) return;
        suggestion = next;
        if (equipment.GetEquipmentInfo(next.mainId, out var info)) initialFusionLevel = info.fusionLevel;
    }

    /// <summary>
    /// _fusionComplete is accepted beside a ready suggestion so that the saving step can still run
    /// after the fusion has used the suggestion up.
    /// </summary>
    public bool IsActive() => !_meta.tutorial.HasFinishedMetaStep(_tutorialRef) && _meta.matchmaking.totalMatchCount >= _tutorialRef.requiredMatchCount
        && (_fusionComplete || _fusionSuggestionReady) && _sequence.IsActive();

    public bool IsVisible() => _sequence.IsVisible();
    public IDisposable Run(Observable<Unit> update) => _sequence.Run(update);
}

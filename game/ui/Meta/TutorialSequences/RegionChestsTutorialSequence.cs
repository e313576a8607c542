/*
 * Finds a region chest with something to collect, highlights it and saves the tutorial once it has
 * been emptied and the reward is on screen. The model subscription refreshes relevantChest, the
 * first step copies it to selectedChest, and the later steps work on that copy. IsCollectable
 * reads the current count from the model, so the change from pointing to finishing needs no event
 * of its own.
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

/// <summary>Points at a collectable region chest on the landing screen until it is opened and its reward shows.</summary>
public sealed class RegionChestsTutorialSequence : WithCompositeDisposable, ITutorialStep
{
    private readonly IMetaModel _meta;
    private readonly RegionChestsTutorialStepRef _tutorialRef;
    private readonly TutorialStepSequence _sequence;
    /// <summary>
    /// First collectable chest at the last model change; becomes null when none is left.
    /// </summary>
    private RegionProgressChestTrackerStepRef? relevantChest;
    /// <summary>
    /// The chest being pointed at. It is kept after opening, because the last step has to see that
    /// this same chest is no longer collectable.
    /// </summary>
    private RegionProgressChestTrackerStepRef? selectedChest;

    public RegionChestsTutorialSequence(IMetaModel meta, IRootViewModel root, RegionChestsTutorialStepRef tutorialRef, IMetaUIModel ui, IGameAnalytics analytics,
        ShowTutorialMessageDelegate showMessage, BackButtonHandler? backButton)
    {
        _meta = meta;
        _tutorialRef = tutorialRef;
        // A finished tutorial takes no subscription, so both chests stay null and the gate below
        // stays closed.
        if (!meta.tutorial.HasFinishedMetaStep(tutorialRef))
            Add(meta.changed.Subscribe(_ => relevantChest = FirstCollectable()));

        // selectedChest keeps the gate open after the last chest is emptied. With a single chest,
        // opening it sets relevantChest to null on the next change, and the finishing step would
        // otherwise be cut off.
        _sequence = new TutorialStepSequence(() => relevantChest is not null || selectedChest is not null, new ITutorialStep[]
        {
            Step(() => relevantChest is not null && !ReferenceEquals(relevantChest, selectedChest) && IsOnLandingScreen(root), () =>
            {
                // The reference comparison in the condition turns this step off after the copy,
                // until a different chest becomes relevant.
                selectedChest = relevantChest;
                return Disposable.Empty;
            }),
            Step(() => IsCollectable(selectedChest) && IsOnLandingScreen(root), () => Guide(ui, showMessage, analytics, backButton, TutorialContext.Reward,
                tutorialRef.openChestMessagePrefab, "OpenChest", false, UIElementIdFactory.ChestDistributor(selectedChest!.chestRef))),
            Step(() => selectedChest is not null && !IsCollectable(selectedChest) && ui.IsElementVisible(UIElementIdFactory.RewardFanfare()), () =>
            {
                if (!meta.tutorial.HasFinishedMetaStep(tutorialRef)) meta.tutorial.FinishMetaStep(tutorialRef);
                return Disposable.Empty;
            }),
        });
    }

    /// <summary>
    /// False for a null step or a step without a chest, so a true result also guarantees the
    /// chestRef used by the highlight.
    /// </summary>
    private bool IsCollectable(RegionProgressChestTrackerStepRef? step) =>
        step?.chestRef is { } chest && _meta.chestDistributors.GetCollectableCount(chest) > 0;

    /// <summary>
    /// Searches in configuration order, trackers first and then their steps. Missing lists count as
    /// empty and null trackers are skipped.
    /// </summary>
    private RegionProgressChestTrackerStepRef? FirstCollectable()
    {
        foreach (var tracker in _tutorialRef.relevantChests ?? new())
        foreach (var step in tracker?.steps ?? new())
            if (IsCollectable(step)) return step;
        return null;
    }

    /// <summary>The landing screen is free: no dialog open but its own content.</summary>
    public static bool IsOnLandingScreen(IRootViewModel root) => MenuTutorialSteps.IsOnLandingScreen(root);

    public bool IsActive() => _sequence.IsActive() && !_meta.tutorial.HasFinishedMetaStep(_tutorialRef)
        && _meta.matchmaking.totalMatchCount >= _tutorialRef.requiredMatchCount;

    public bool IsVisible() => _sequence.IsVisible();
    public IDisposable Run(Observable<Unit> update) => _sequence.Run(update);
}

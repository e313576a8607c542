/*
 * Leads from a fanfare to the quests button and ends when the quests window opens. A tap sets
 * isFanfareShown, which switches from the first step to the second; opening the window then makes
 * the landing screen check fail and the dialog check succeed, which brings in the last step.
 * IsActive adds the feature's availability and saved progress, with no match count involved.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Meta.Quests;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Portable.Reference;
using R3;
using static Brask.Game.Ui.Meta.TutorialSequences.MenuTutorialSteps;

namespace Brask.Game.Ui.Meta.TutorialSequences;

/// <summary>Announces quests once the feature is available and points at the quests button until the window is open.</summary>
public sealed class QuestsTutorialSequence : WithCompositeDisposable, ITutorialStep
{
    private readonly IMetaModel _meta;
    private readonly QuestsTutorialStepRef _tutorialRef;
    private readonly TutorialStepSequence _sequence;
    /// <summary>
    /// Held in memory and not saved, so a new instance begins with the fanfare again unless the
    /// tutorial step is finished.
    /// </summary>
    private bool isFanfareShown;

    public QuestsTutorialSequence(IMetaModel meta, IRootViewModel root, QuestsTutorialStepRef tutorialRef, IMetaUIModel ui, IGameAnalytics analytics,
        ShowTutorialMessageDelegate showMessage, ShowTutorialFanfareDelegate showFanfare, BackButtonHandler? backButton, IMetaUICallbacks? callbacks = null)
    {
        _meta = meta;
        _tutorialRef = tutorialRef;
        var taps = CallbacksOf(ui, callbacks);
        _sequence = new TutorialStepSequence(new ITutorialStep[]
        {
            Step(() => !isFanfareShown && IsOnLandingScreen(root), () => All(
                ShowFanfare(showFanfare, taps, tutorialRef.fanfareRef, () => isFanfareShown = true),
                AnalyticsOnEnd(analytics, TutorialContext.Meta, "QuestsTutorialFanfare"),
                BlockBack(backButton))),
            // The message takes the block-screen slot from the fanfare at once, so only the message stays on screen.
            Step(() => isFanfareShown && IsOnLandingScreen(root), () => All(
                showFanfare(DialogsStack.tutorialCommon, tutorialRef.fanfareRef!),
                Guide(ui, showMessage, analytics, backButton, TutorialContext.Meta, tutorialRef.openQuestsScreenMessagePrefab, "OpenQuestsScreen", false,
                    UIElementIdFactory.LandingScreenButtonQuests()))),
            Step(() => isFanfareShown && IsDialogOpen(root, typeof(QuestsWindowViewModel)), () =>
            {
                // Saving and the completion report share one check, so a tutorial already finished
                // elsewhere is not reported a second time. The dialog test in this step's
                // condition needs the root to be a RootViewModel; with another implementation it
                // stays false.
                if (!meta.tutorial.HasFinishedMetaStep(tutorialRef))
                {
                    meta.tutorial.FinishMetaStep(tutorialRef);
                    analytics.LogTutorialComplete();
                }
                return Disposable.Empty;
            }),
        });
    }

    /// <summary>
    /// Availability is asked anew on each call, so the tutorial can become active later without
    /// being rebuilt.
    /// </summary>
    public bool IsActive() => _meta.quests.IsFeatureAvailable() && !_meta.tutorial.HasFinishedMetaStep(_tutorialRef) && _sequence.IsActive();
    public bool IsVisible() => _sequence.IsVisible();
    public IDisposable Run(Observable<Unit> update) => _sequence.Run(update);
}

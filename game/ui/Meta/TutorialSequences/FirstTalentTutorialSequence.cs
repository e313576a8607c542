/*
 * Teaches the purchase of one common talent, from the announcement to the saved completion. The
 * outer sequence opens through a gate that checks price and match count, then holds itself open
 * with isStarted until its last step clears that flag. Its steps mark the start, show the fanfare,
 * hand over to BuyTalentTutorial and record the finish. BuyTalentTutorial has a gate of its own
 * that closes once the talent is purchased, which leaves the finishing step to run.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Portable.Reference;
using R3;
using static Brask.Game.Ui.Meta.TutorialSequences.MenuTutorialSteps;

namespace Brask.Game.Ui.Meta.TutorialSequences;

/// <summary>
/// Introduces talents with a fanfare once the first common talent is affordable and enough matches were played, then
/// guides the player to buying it.
/// </summary>
public sealed class FirstTalentTutorialSequence : ITutorialStep
{
    private readonly SelectTalentMetaTutorialStepRef _tutorialRef;
    private readonly IMetaUIModel _ui;
    private readonly BackButtonHandler? _backButtonHandler;
    private readonly TutorialStepSequence _sequence;
    private readonly TalentRef? firstCommonTalent;
    /// <summary>
    /// Keeps the gate open once the tutorial has begun. Buying the talent may make
    /// CanPurchaseTalent false, and without this flag the sequence would then close before its
    /// finishing step.
    /// </summary>
    private bool isStarted;
    private bool fanfareShown;

    public FirstTalentTutorialSequence(IMetaModel meta, SelectTalentMetaTutorialStepRef tutorialRef, IMetaUIModel ui, IRootViewModel root,
        IGameAnalytics analytics, ShowTutorialMessageDelegate showMessage, ShowTutorialFanfareDelegate showFanfare, BackButtonHandler? backButtonHandler,
        IMetaUICallbacks? callbacks = null)
    {
        _tutorialRef = tutorialRef;
        _ui = ui;
        _backButtonHandler = backButtonHandler;
        var taps = CallbacksOf(ui, callbacks);
        // Picks the first non-premium talent with sortingOrder 1, or null when the list has none.
        firstCommonTalent = meta.progression.GetAllTalents().FirstOrDefault(t => !t.isPremium && t.sortingOrder == 1);
        // Without a first common talent there is nothing to teach: the sequence never starts.
        var buy = firstCommonTalent is null ? null : new BuyTalentTutorial(firstCommonTalent, meta, tutorialRef, ui, analytics, showMessage);
        bool Finished() => meta.tutorial.HasFinishedMetaStep(tutorialRef);

        var steps = new List<ITutorialStep>
        {
            Step(() => !isStarted, () =>
            {
                isStarted = true;
                // Raised once per start, because setting isStarted turns this step's condition
                // off.
                _ui.redirectsBeforeGameplay++;
                return Disposable.Empty;
            }, () => IsOnLandingScreen(root)),
            Step(() => !fanfareShown && !Finished(), () => All(
                ShowFanfare(showFanfare, taps, tutorialRef.fanfareRef, () => fanfareShown = true),
                AnalyticsOnEnd(analytics, TutorialContext.Meta, "TalentTutorialFanfare"),
                BlockBack(_backButtonHandler))),
        };
        // Must come before the finishing step, whose condition tests saved progress and not
        // whether the talent was bought.
        if (buy is not null) steps.Add(buy);
        steps.Add(Step(() => !Finished(), () =>
        {
            meta.tutorial.FinishMetaStep(tutorialRef);
            analytics.LogTutorialComplete();
            // Clearing the flag closes the gate, which returns isStarted once the tutorial is
            // finished. The starting step's condition becomes true again here, and the closed gate
            // is what holds it back.
            isStarted = false;
            return Disposable.Empty;
        }));

        // Gate of the whole sequence. With requiredMatchCount 2 and an affordable talent, 1 match
        // gives false and 2 give true; after the start the result stays true even if the talent
        // can no longer be bought.
        _sequence = new TutorialStepSequence(() =>
        {
            if (firstCommonTalent is null || Finished()) return isStarted;
            if (meta.progression.CanPurchaseTalent(firstCommonTalent))
                return isStarted || meta.matchmaking.totalMatchCount >= tutorialRef.requiredMatchCount;
            return isStarted;
        }, steps);
    }

    public bool IsActive() => _sequence.IsActive();
    public bool IsVisible() => _sequence.IsVisible();

    /// <summary>While it runs, the landing screen offers its talents button and the back key does nothing.</summary>
    public IDisposable Run(Observable<Unit> update) => All(
        _sequence.Run(update),
        _ui.OnElementVisible(UIElementIdFactory.TutorialActive(_tutorialRef)),
        BlockBack(_backButtonHandler));
}

/// <summary>Follows the player through buying one talent: the talents screen, the talent's tooltip, its buy button.</summary>
public sealed class BuyTalentTutorial : ITutorialStep
{
    private readonly TutorialStepSequence _sequence;

    public BuyTalentTutorial(TalentRef talent, IMetaModel meta, SelectTalentMetaTutorialStepRef tutorialRef, IMetaUIModel ui, IGameAnalytics analytics,
        ShowTutorialMessageDelegate showMessage)
    {
        // The whole sequence holds the back-key block, so these steps hold none of their own.
        TutorialStep Guide(Func<bool> active, UIElementId highlight, string stepId) => Step(active, () => All(
            ui.HighlightElement(highlight),
            Message(showMessage, tutorialRef.openTalentsScreenMessagePrefab),
            AnalyticsOnEnd(analytics, TutorialContext.Meta, stepId)));

        // The conditions overlap, so their order matters: a closed talents screen asks for the
        // menu button, an open one without the tooltip for the talent, and the last step, whose
        // condition is constantly true, covers the open tooltip.
        _sequence = new TutorialStepSequence(() => !meta.progression.IsTalentPurchased(talent), new ITutorialStep[]
        {
            Guide(() => !ui.IsElementVisible(UIElementIdFactory.TalentsScreen()), UIElementIdFactory.LandingScreenButtonTalents(), "TalentMenu"),
            Guide(() => !ui.IsElementVisible(UIElementIdFactory.TalentTooltip(talent)), UIElementIdFactory.TalentItem(talent), "TalentButton"),
            Guide(() => true, UIElementIdFactory.TalentTooltip(talent), "BuyTalent"),
        });
    }

    public bool IsActive() => _sequence.IsActive();
    public bool IsVisible() => _sequence.IsVisible();
    public IDisposable Run(Observable<Unit> update) => _sequence.Run(update);
}

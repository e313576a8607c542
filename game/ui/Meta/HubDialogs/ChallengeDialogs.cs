/*
 * Runs the hub's challenge dialogs: when they open, what they show and how a milestone is claimed.
 * ChallengeDialogProvider watches the menu and the model and asks for the dialog, whose view model
 * holds on to the challenge that is current when it is built. That view model makes one milestone
 * view model per row and a ChallengeMiniViewModel for the countdown, which keeps its own view
 * model of the current milestone. Progress and claim state come from IMetaModel and are read again
 * after its change signal. Once the current challenge is a different object, the dialog closes
 * itself and calls showChallengeEnded.
 */
using Brask.Threading;
using System.Globalization;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using Portable.Reference;
using Portable.Reference.Challenge;
using R3;

namespace Brask.Game.Ui.Meta.HubDialogs;

public delegate void ShowChallengeDialog();

public delegate void ShowChallengeEnded();

/// <summary>
/// The token bounds the dialog's life: ChallengeDialogViewModel passes one that it cancels when it
/// is disposed.
/// </summary>
public delegate void ShowChallengeInfo(string templatePath, string challengeHash, CancellationToken token);

/// <summary>
/// The index is the milestone's own zero-based index, not its row in the dialog, where the order is
/// reversed.
/// </summary>
public delegate ChallengeMilestoneViewModel ChallengeMilestoneViewModelFactory(ChallengeRef challenge, int index);

public delegate ChallengeMiniViewModel ChallengeMiniViewModelFactory(ChallengeRef challenge);

/// <summary>
/// Opens the challenge dialog by itself: at the first menu entry of the scope while milestones remain, and at every
/// return to the menu while a milestone can be claimed; the first entry asks once even when both hold.
/// </summary>
public sealed class ChallengeDialogProvider : WithCompositeDisposable
{
    private readonly IMetaModel _meta;
    private readonly ShowGenericDialogViewModel _showGenericDialog;
    private readonly ShowChallengeDialog _showChallengeDialog;

    public ChallengeDialogProvider(IMetaModel meta, ShowGenericDialogViewModel showGenericDialog, ShowChallengeDialog showChallengeDialog,
        IMetaUIModel metaUIModel)
    {
        _meta = meta;
        _showGenericDialog = showGenericDialog;
        _showChallengeDialog = showChallengeDialog;
        // Repeated values are dropped before the filter, so this fires on a change to the menu and
        // not on every model change made while the menu is open.
        var menuShown = metaUIModel.changed.Select(_ => metaUIModel.isGameplayStarted).DistinctUntilChanged().Where(started => !started);
        var unclaimed = meta.changed.Select(_ => meta.challenges.GetCurrentChallengeRef() is not null && meta.challenges.hasUnclaimedMilestones);
        var first = true;
        // Only a menu entry triggers the check; a milestone that becomes claimable while the menu
        // is open waits for the next return. An entry that comes before the flag has a value is
        // skipped and does not use up the first entry.
        Add(menuShown.WithLatestFrom(unclaimed, (_, flag) => flag).Subscribe(flag =>
        {
            // The first entry is spent here even if no dialog opens, so later entries depend on
            // the claim flag alone.
            var firstEntry = first;
            first = false;
            // On the first entry both rules can hold at once: one dialog answers both.
            if (flag || (firstEntry && !meta.challenges.AllMilestonesClaimed())) TryShowChallengeDialog(false);
        }));
    }

    /// <summary>
    /// Without a current challenge this stays silent unless the caller asks for the ended message;
    /// the automatic path above passes false.
    /// </summary>
    public void TryShowChallengeDialog(bool showChallengeCompleted)
    {
        if (_meta.challenges.GetCurrentChallengeRef() is not null) _showChallengeDialog();
        else if (showChallengeCompleted) ShowChallengeEndedDialog();
    }

    public void ShowChallengeEndedDialog()
    {
        // The close button ends the dialog by cancelling this token. The source must outlive the
        // dialog, so it is disposed in a continuation that runs however the task ends.
        var cts = new CancellationTokenSource();
        _showGenericDialog(config =>
        {
            config.SetHeader(ChallengeDialogViewModel.LID_CHALLENGE_ENDED);
            config.EnableDefaultCloseButton(() => cts.Cancel());
            config.SetStack(DialogsStack.challenge);
        }, cts.Token).ContinueWith(_ => cts.Dispose(), TaskScheduler.Default);
    }
}

/// <summary>The registered opener: fire and forget, any number at once; the dialog is disposed once it has closed.</summary>
public static class ChallengeDialogOpener
{
    // Nobody awaits the dialog: a failure is raised on the main thread's context, outside any caller.
    public static ShowChallengeDialog Create(Brask.Game.Ui.Root.IRootViewModel root, Func<ChallengeDialogViewModel> factory) =>
        () => Show(root, factory).RaiseFailureOnContext();

    private static async Task Show(Brask.Game.Ui.Root.IRootViewModel root, Func<ChallengeDialogViewModel> factory)
    {
        // The using statement disposes the view model when showing it throws as well, not just
        // after a normal close.
        using var dialog = factory();
        await root.ShowDialog(dialog, true, CancellationToken.None);
    }
}

/// <summary>The challenge: its milestones (highest first), the current one's widget and the information dialog.</summary>
public sealed class ChallengeDialogViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    public static readonly LocalizedStringId LID_CHALLENGE_ENDED = new("LID_CHALLENGE_ENDED", "");

    private readonly GatedCommand<Unit> _close = new();
    private readonly CancellationTokenSource _infoCts = new();

    public ChallengeDialogViewModel(IMetaModel metaModel, ChallengeMiniViewModelFactory miniFactory, ChallengeMilestoneViewModelFactory milestoneFactory,
        ShowChallengeInfo showChallengeInfo, Brask.Game.Ui.Meta.TopPanel.CurrencyBarViewModelFactory currencyBarFactory, ShowChallengeEnded showChallengeEnded)
    {
        Add(_close);
        Add(closed);
        // Closes an information dialog still open when this one goes away. Cancelling has to come
        // first, since a disposed source throws on Cancel.
        Add(Disposable.Create(() => { _infoCts.Cancel(); _infoCts.Dispose(); }));
        // There must be a current challenge when the dialog is built; ChallengeDialogProvider
        // checks this before it asks for the dialog.
        var challenge = metaModel.challenges.GetCurrentChallengeRef()!;
        this.challenge = challenge;
        var milestones = (challenge.milestones ?? new List<ChallengeMilestoneRef>()).OrderByDescending(m => m.index).ToArray();
        items = milestones.ToDisposableSelectionCollection(m => milestoneFactory(challenge, m.index));
        Add(items);
        var count = milestones.Length;
        // Turns the model's index into a row of the descending list. With 5 milestones and current
        // index 1 the row is 5 - 1 - 1 = 3, the second from the bottom. This holds as long as the
        // indexes run from 0 without gaps.
        currentIndex = metaModel.changed.Select(_ => count - 1 - metaModel.challenges.GetCurrentMilestoneIndex()).DistinctUntilChanged();
        currentMilestone = miniFactory(challenge);
        Add(currentMilestone);
        title = new LocalizedStringId(challenge.lidName!, "");
        currencyBar = currencyBarFactory(typeof(ChallengeDialogViewModel));
        Add(currencyBar);
        // Read once, so the information dialog is marked as seen for the challenge shown here even
        // if the model has moved on.
        var hash = metaModel.challenges.GetCurrentChallengeHash();
        var info = new GatedCommand<Unit>();
        showInfo = info;
        Add(info);
        Add(info.Subscribe(_ => showChallengeInfo(challenge.infoPrefabPath!, hash, _infoCts.Token)));
        // Must stay after the subscription above: a command executed before anyone listens would
        // open nothing.
        if (metaModel.challenges.CanAutoShowChallengeInfo(hash)) info.Execute(Unit.Default);
        // Compares by reference, so a missing challenge counts as a change too. Take(1) keeps the
        // close and the ended message from happening twice.
        Add(metaModel.changed.Where(_ => !ReferenceEquals(metaModel.challenges.GetCurrentChallengeRef(), challenge)).Take(1).Subscribe(_ =>
        {
            _close.Execute(Unit.Default);
            showChallengeEnded();
        }));
    }

    public ChallengeRef challenge { get; }
    public IDisposableSelectionCollectionModel<ChallengeMilestoneViewModel> items { get; }
    public ChallengeMiniViewModel currentMilestone { get; }
    public LocalizedStringId title { get; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public DialogsStack dialogsStack => DialogsStack.challenge;
    public IReactiveCommand<Unit> showInfo { get; }
    public Brask.Game.Ui.Meta.TopPanel.ICurrencyBarViewModel currencyBar { get; }
    public Observable<int> currentIndex { get; }
}

/// <summary>One milestone of a challenge: its number, progress, reward text and claim.</summary>
public sealed class ChallengeMilestoneViewModel : WithCompositeDisposable
{
    private readonly IMetaModel _meta;

    public ChallengeMilestoneViewModel(IMetaModel meta, ChallengeRef challenge, int index, IItemViewModelFactory itemViewModelFactory)
    {
        _meta = meta;
        // Throws if the challenge has no milestone with this index, so callers must pass an index
        // that exists.
        var milestone = challenge.milestones!.First(m => m.index == index);
        // Shown to the player from 1: the milestone with index 0 reads as number 1. The lambdas
        // below capture the zero-based parameter, not this property.
        this.index = index + 1;
        icon = milestone.icon!;
        total = milestone.targetCount;
        hideProgress = index == 0;
        // The row shows the bare count: the item factory comes with the factory's inputs but makes nothing here.
        rewardCount = RewardText(meta.reference, milestone);
        progress = meta.changed.Select(_ => meta.challenges.GetMilestoneProgress(index)).ToReadOnlyReactiveProperty();
        Add(progress);
        // The cast avoids integer division: 3 of 4 gives 0.75 instead of 0. The ratio is not
        // clamped, so progress beyond the target gives more than 1.
        progressRatio = progress.Select(p => (float)p / total).ToReadOnlyReactiveProperty();
        Add(progressRatio);
        isClaimed = meta.changed.Select(_ => meta.challenges.IsMilestoneClaimed(index)).ToReadOnlyReactiveProperty();
        Add(isClaimed);
        var claimable = isClaimed.Select(_ => meta.challenges.CanClaimMilestone(index)).ToReadOnlyReactiveProperty();
        Add(claimable);
        canClaim = claimable;
        // A claimable milestone counts as current even when the model has moved past it. With
        // current index 2, a claimable milestone 1 is current and not usual, while milestone 3,
        // not yet claimable, is usual and not current.
        isCurrent = claimable.Select(can => meta.challenges.GetCurrentMilestoneIndex() == index || can);
        isUsual = claimable.Select(can => !can && index >= meta.challenges.GetCurrentMilestoneIndex());
        var claimCommand = new GatedCommand<Unit>(claimable, true);
        claim = claimCommand;
        Add(claimCommand);
        Add(showClaimEffect);
        Add(claimCommand.Subscribe(_ =>
        {
            // Raised before the claim so that the row has already noted the gain when isClaimed
            // turns true; in the other order the row would put up its claimed text first.
            showClaimEffect.OnNext(true);
            meta.challenges.ClaimMilestone(index);
        }));
    }

    public int index { get; }
    public string icon { get; }
    public int total { get; }
    public ReadOnlyReactiveProperty<int> progress { get; }
    public ReadOnlyReactiveProperty<float> progressRatio { get; }
    public string rewardCount { get; }
    public ReadOnlyReactiveProperty<bool> isClaimed { get; }
    public Observable<bool> canClaim { get; }
    public Observable<bool> isCurrent { get; }
    public Observable<bool> isUsual { get; }
    public bool hideProgress { get; }
    public IReactiveCommand<Unit> claim { get; }
    public Subject<bool> showClaimEffect { get; } = new();

    /// <summary>The first reward's count; an immortality reward shows its whole duration ("c" format).</summary>
    public static string RewardText(Brask.Reference.IReference reference, ChallengeMilestoneRef milestone)
    {
        // Needs at least one reward: First throws on an empty collection. Further rewards are not
        // part of the text.
        var (id, count) = milestone.rewards!.First();
        var record = reference.Get<EntityRef>(id);
        // For immortality the duration is multiplied by the count: two rewards of 30 minutes read
        // "01:00:00". Other rewards show the plain count.
        return record is ImmortalityRef immortality
            ? (immortality.duration * count).ToString("c", CultureInfo.InvariantCulture)
            : count.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The compact widget of the current milestone with the time left.</summary>
public sealed class ChallengeMiniViewModel : WithCompositeDisposable
{
    private readonly Action _showChallengeDialog;

    public ChallengeMiniViewModel(IMetaModel meta, ChallengeRef challenge, ChallengeMilestoneViewModelFactory milestoneFactory, ILocalization localization,
        Action showChallengeDialog)
    {
        _showChallengeDialog = showChallengeDialog;
        icon = challenge.icon!;
        // Stays null until the model reports a milestone index, so readers of currentItem must
        // accept null.
        var current = new ReactiveProperty<ChallengeMilestoneViewModel?>(null);
        Add(current);
        // The preview of the current milestone ends before the next one is made, and with this view model.
        Add(meta.changed.Select(_ => meta.challenges.GetCurrentMilestoneIndex()).DistinctUntilChanged()
            .SwitchDisposable(i => milestoneFactory(challenge, i)).Subscribe(m => current.Value = m));
        currentItem = current;
        // The time left shrinks without any model change, so it is polled every second as well.
        timer = meta.changed.Poll(TimerUtility.EverySecond()).Select(_ => TextFormatUtils.FormatTimeLeftLong(meta.challenges.GetTimeToChallengeEnd(), localization));
        hasUnclaimed = meta.changed.Select(_ => meta.challenges.hasUnclaimedMilestones);
    }

    public ReadOnlyReactiveProperty<ChallengeMilestoneViewModel?> currentItem { get; }
    public string icon { get; }
    public Observable<string> timer { get; }
    public Observable<bool> hasUnclaimed { get; }

    public void ShowChallenge() => _showChallengeDialog();
}

/// <summary>The challenge's explanation; closing it marks it seen for this challenge on the device.</summary>
public sealed class ChallengeInfoDialogViewModel : WithCompositeDisposable, IRootDialogViewModel, ITemplateProvider
{
    /// <summary>The information content the shipped challenges name.</summary>
    public const string DefaultTemplate = "ChallengeInfo";

    private readonly GatedCommand<Unit> _close = new();

    public ChallengeInfoDialogViewModel(IMetaModel meta, string templatePath, string challengeHash)
    {
        this.templatePath = templatePath;
        Add(_close);
        Add(closed);
        // Hangs on the close command, so running it is what records the information as seen, under
        // the hash given at construction.
        Add(_close.Subscribe(_ => meta.challenges.SetChallengeInfoWasShown(challengeHash)));
    }

    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    /// <summary>
    /// One stack above the challenge dialog, which opens this one while it is still showing and
    /// would otherwise share its layer.
    /// </summary>
    public DialogsStack dialogsStack => DialogsStack.challenge.nextStack;
    public string templatePath { get; }
}

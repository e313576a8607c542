using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using Platform.Engine.Tasks;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.HubDialogs;

public delegate Task ShowAfkRewards(CancellationToken token);

public delegate IAfkRewardsViewModel AfkRewardsViewModelFactory();

public delegate IAfkRewardViewModel AfkRewardViewModelFactory(AfkRewardRef rewardRef);

public interface IAfkRewardsViewModel : IDisposable
{
    Observable<bool> hasRewards { get; }
    Observable<Unit> onCollected { get; }
}

public interface IAfkRewardViewModel : IDisposable
{
    IItemViewModel item { get; }
    long count { get; }
    string intervalStr { get; }
}

public static class AfkRewardsOpeners
{
    /// <summary>
    /// Shows the idle rewards dialog over the hub and disposes it once it has closed; a dialog whose showing fails
    /// is left as it is, its failure going on to the caller.
    /// </summary>
    public static ShowAfkRewards Create(IRootViewModel root, AfkRewardsViewModelFactory contentFactory) => async token =>
    {
        var dialog = new AfkRewardsDialogViewModel(contentFactory);
        await root.ShowDialog(dialog, true, token);
        dialog.Dispose();
    };
}

/// <summary>The idle rewards dialog: collecting once closes it.</summary>
public sealed class AfkRewardsDialogViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();

    public AfkRewardsDialogViewModel(AfkRewardsViewModelFactory contentFactory)
    {
        Add(_close);
        Add(closed);
        content = contentFactory();
        Add(content);
        canCollect = content.hasRewards;
        Add(content.onCollected.Subscribe(_ => _close.Execute(Unit.Default)));
    }

    // One above the hub's layer: back from a run the menu opens this dialog before the hub, which would
    // otherwise come later in the same layer and draw over it.
    public DialogsStack dialogsStack => DialogsStack.common.nextStack;
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public IAfkRewardsViewModel content { get; }
    public Observable<bool> canCollect { get; }
}

/// <summary>What the player was away for, what each idle counter yields, what can be collected now, and the collect buttons.</summary>
public sealed class AfkRewardsViewModel : WithCompositeDisposable, IAfkRewardsViewModel
{
    private readonly Subject<Unit> _onCollected = new();

    public AfkRewardsViewModel(IMetaModel meta, ILocalization localization, AfkRewardViewModelFactory rewardFactory, IItemViewModelFactory itemFactory,
        Func<ICvaButton> cvaButtonFactory, Func<Observable<long>>? everySecond = null)
    {
        Add(_onCollected);
        var afk = meta.afkRewards;
        timers = meta.changed.Select(_ => (IEnumerable<AfkRewardRef>)afk.afkRewardRefs.ToArray())
            .ToDisposableSelectionCollection(r => rewardFactory(r), (a, b) => ReferenceEquals(a, b), null);
        Add(timers);
        // The counters fill with time alone: the latest change is read again every second.
        var polled = meta.changed.Poll((everySecond ?? TimerUtility.EverySecond)());
        rewards = polled.Select(_ => (IEnumerable<KeyValuePair<EntityRefId, long>>)afk.CalculateRewards().ToArray())
            .ToDisposableSelectionCollection(p => itemFactory.Create(p.Key, p.Value), (a, b) => a.Key.Equals(b.Key) && a.Value == b.Value, null);
        Add(rewards);
        hasRewards = polled.Select(_ => afk.HasRewardsToConsume());
        timePassedStr = polled.Select(_ => TextFormatUtils.FormatTimeLeftShort(afk.clampedAfkTime, localization));
        var collectCommand = new GatedCommand<Unit>(hasRewards, true);
        collect = collectCommand;
        Add(collectCommand);
        Add(collectCommand.Subscribe(_ =>
        {
            afk.Consume(false);
            _onCollected.OnNext(Unit.Default);
        }));
        cvaButton = cvaButtonFactory();
        if (cvaButton is IDisposable owned) Add(owned);
        Add(cvaButton.endWatch.AsObservable().Subscribe(result =>
        {
            afk.Consume(result.success);
            _onCollected.OnNext(Unit.Default);
        }));
    }

    public IDisposableSelectionCollectionModel<IAfkRewardViewModel> timers { get; }
    public IDisposableSelectionCollectionModel<IItemViewModel> rewards { get; }
    public Observable<bool> hasRewards { get; }
    public IReactiveCommand<Unit> collect { get; }
    public Observable<string> timePassedStr { get; }
    public ICvaButton cvaButton { get; }
    public Observable<Unit> onCollected => _onCollected;
}

/// <summary>One idle counter's line: the item it yields per interval and the interval.</summary>
public sealed class AfkRewardViewModel : WithCompositeDisposable, IAfkRewardViewModel
{
    public AfkRewardViewModel(AfkRewardRef rewardRef, IItemViewModelFactory itemFactory, ILocalization localization)
    {
        var reward = rewardRef.rewardRef!;
        item = itemFactory.Create(reward.id, rewardRef.countPerInterval);
        Add(item);
        count = item.count.CurrentValue;
        intervalStr = rewardRef.interval > 0 ? TextFormatUtils.FormatTimeLeftUnitOnly(TimeSpan.FromSeconds(rewardRef.interval), localization) : "";
    }

    public IItemViewModel item { get; }
    public long count { get; }
    public string intervalStr { get; }
}

/// <summary>The hub's idle rewards button: the filled share of the idle time and a badge while something can be collected.</summary>
public sealed class AfkRewardHomeButton : WithCompositeDisposable
{
    public AfkRewardHomeButton(IMetaModel metaModel, ShowAfkRewards showAfkRewards, Func<Observable<long>>? everySecond = null)
    {
        var afk = metaModel.afkRewards;
        afkTimer = metaModel.changed.Select(_ => afk.maxAfkTime.TotalSeconds <= 0 ? 0f : (float)(afk.clampedAfkTime.TotalSeconds / afk.maxAfkTime.TotalSeconds));
        visibleBadge = metaModel.changed.Poll((everySecond ?? TimerUtility.EverySecond)()).Select(_ => afk.CalculateRewards().Values.Sum() > 0);
        var show = new GatedCommand<Unit>();
        this.showAfkRewards = show;
        Add(show);
        Add(show.Subscribe(_ => showAfkRewards(CancellationToken.None).Forget()));
    }

    public Observable<bool> visibleBadge { get; }
    public Observable<float> afkTimer { get; }
    public IReactiveCommand<Unit> showAfkRewards { get; }
}

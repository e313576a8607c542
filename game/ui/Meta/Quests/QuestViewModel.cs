/*
 * Turns the model's state of one quest into the reactive values its row is bound to. The
 * constructor wires the claim command and the reward collection, then subscribes to the model's
 * change signal; each signal runs Update, which reads status, progress and rewards afresh and
 * pushes them out. A press on claim only calls the handler passed in, so the row shows the outcome
 * when the model next signals.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.State;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Quests;

public delegate QuestViewModel QuestViewModelFactoryDelegate(QuestRef questRef, Action<QuestRef> onClaimPressed);

public delegate QuestRewardItemViewModel QuestRewardItemViewModelFactoryDelegate(EntityRef item, long count);

/// <summary>One quest row: description, progress clamped to its target, state flags, rewards and the claim button.</summary>
public sealed class QuestViewModel : WithCompositeDisposable
{
    /// <summary>A reward as the row lists it: the record and its count; equal pairs keep their item.</summary>
    public readonly record struct RewardData(EntityRef item, long count);

    private readonly IMetaModel _meta;
    private readonly QuestRef _quest;
    private readonly ReactiveProperty<float> _slider = new(0);
    private readonly ReactiveProperty<string> _progress = new("0");
    private readonly ReactiveProperty<string> _target = new("1");
    private readonly ReactiveProperty<bool> _isClaimed = new(false);
    private readonly ReactiveProperty<bool> _isInProgress = new(false);
    private readonly ReactiveProperty<bool> _isCompleted = new(false);
    private readonly BehaviorSubject<IEnumerable<RewardData>> _rewardList = new(Array.Empty<RewardData>());
    private long _progressValue;
    private long _targetValue = 1;

    public QuestViewModel(QuestRef quest, Action<QuestRef> claimHandler, IMetaModel meta, QuestRewardItemViewModelFactoryDelegate rewardFactory)
    {
        _meta = meta;
        _quest = quest;
        description = new LocalizedStringId(quest.lidDescription!, "");
        Add(_slider);
        Add(_progress);
        Add(_target);
        Add(_isClaimed);
        Add(_isInProgress);
        Add(_isCompleted);
        Add(_rewardList);
        var claimCommand = new GatedCommand<Unit>();
        claim = claimCommand;
        Add(claimCommand);
        Add(claimCommand.Subscribe(_ => claimHandler(quest)));
        // Pairs are compared by value, record and count together, so a count going from 5 to 6
        // replaces that item.
        rewards = _rewardList.ToDisposableSelectionCollection(r => rewardFactory(r.item, r.count), (a, b) => a == b, null);
        Add(rewards);
        // Subscribed last: should the model signal during the subscription, Update runs at once
        // and needs the fields and the reward collection in place.
        Add(meta.changed.Subscribe(_ => Update()));
    }

    public QuestRef quest => _quest;
    public string refId => "";
    public LocalizedStringId description { get; }
    public ReadOnlyReactiveProperty<float> progressSliderValue => _slider;
    public ReadOnlyReactiveProperty<string> progressValue => _progress;
    public ReadOnlyReactiveProperty<string> targetValue => _target;
    public IReactiveCommand<Unit> claim { get; }
    public ReadOnlyReactiveProperty<bool> isClaimed => _isClaimed;
    public ReadOnlyReactiveProperty<bool> isInProgress => _isInProgress;
    public ReadOnlyReactiveProperty<bool> isCompleted => _isCompleted;
    public IDisposableSelectionCollectionModel<QuestRewardItemViewModel> rewards { get; }

    private void Update()
    {
        var state = _meta.quests.GetState(_quest);
        var inProgress = false;
        _progressValue = 0;
        _targetValue = 1;
        // Any other quest keeps 0 of 1, which gives an empty bar and never a zero target.
        if (_meta.quests.HasProgress(_quest) && state.status == QuestStatuses.Started)
        {
            var progress = _meta.quests.GetProgress(_quest);
            _progressValue = progress.currentValue;
            _targetValue = progress.targetValue;
            inProgress = true;
        }
        var list = new List<RewardData>();
        if (state.rewards is { Count: > 0 } granted)
        {
            var sorter = _meta.entitySorterModel.GetSorter(_quest.rewardsEntitySorterRef!);
            foreach (var (id, count) in granted.OrderBy(p => p.Key, sorter))
                list.Add(new RewardData(_meta.reference.Get<EntityRef>(id), count));
        }
        // Claimed is set before completed, so a quest going from one to the other never has both
        // flags false in between; the view would then flash an empty bar. A started quest without
        // progress sets none of the three flags.
        _isClaimed.Value = state.status == QuestStatuses.Claimed;
        _isCompleted.Value = state.status == QuestStatuses.Completed;
        _isInProgress.Value = inProgress;
        // 0 of 0 divides to NaN, which no slider can show: an empty bar.
        var ratio = (float)_progressValue / _targetValue;
        // The cast makes this a float division: 3 of 10 gives 0.3, 12 of 10 gives 1.2 and is cut
        // to 1, and 5 of 0 gives infinity, also cut to 1, where a division of longs would throw.
        _slider.Value = float.IsNaN(ratio) ? 0f : Math.Clamp(ratio, 0f, 1f);
        // Math.Clamp throws when its upper bound is below the lower, so a negative target counts
        // as 0 here. 12 of 10 reads "10".
        _progress.Value = Math.Clamp(_progressValue, 0, Math.Max(0, _targetValue)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _target.Value = _targetValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _rewardList.OnNext(list);
    }
}

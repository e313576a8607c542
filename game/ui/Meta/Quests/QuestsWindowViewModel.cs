using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using Platform.Engine.Tasks;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Quests;

/// <summary>
/// The quests window: a tab per pool in the pools sorter's order, the selected pool's visible quests as rows, and the
/// claim of a completed quest followed by the reward dialog, one claim at a time; above them the player's level and
/// the currency bar.
/// </summary>
public class QuestsWindowViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    public static readonly LocalizedStringId LID_QUEST_CLAIM_REWARD_CAPTION = new("LID_QUEST_CLAIM_REWARD_CAPTION", "");

    private readonly IMetaModel _meta;
    private readonly ShowGenericReward _showGenericReward;
    private readonly ReactiveProperty<QuestsPoolRef?> _selectedPool;
    private readonly GatedCommand<QuestsPoolRef> _select = new();
    private readonly GatedCommand<Unit> _close = new();
    private readonly CancellationTokenSource _cts = new();
    private bool _isClaimInProgress;

    public QuestsWindowViewModel(IMetaModel meta, TopBarLevelInfoViewModelFactory levelInfoFactory, CurrencyBarViewModelFactory currencyBarFactory,
        QuestsPoolButtonViewModelFactoryDelegate poolButtonFactory, QuestViewModelFactoryDelegate questFactory, ShowGenericReward showGenericReward)
    {
        _meta = meta;
        levelInfo = levelInfoFactory();
        currencyBar = currencyBarFactory(typeof(QuestsWindowViewModel));
        Add(currencyBar);
        _showGenericReward = showGenericReward;
        Add(_close);
        Add(closed);
        Add(_close.Subscribe(_ => closed.OnNext(Unit.Default)));
        Add(Disposable.Create(() => { _cts.Cancel(); _cts.Dispose(); }));

        var pools = meta.quests.GetPools();
        // The model's first pool, which need not be the first tab: the tabs follow the sorter.
        _selectedPool = new ReactiveProperty<QuestsPoolRef?>(pools.Count > 0 ? pools[0] : null);
        Add(_selectedPool);
        Add(_select);
        Add(_select.Subscribe(pool => _selectedPool.Value = pool));

        var poolsSorter = meta.entitySorterModel.GetSorter(meta.configRef.questsConfigRef!.poolsEntitySorterRef!);
        var ordered = pools.OrderBy(p => p.id, poolsSorter).ToList();
        questsPools = ordered.ToDisposableSelectionCollection(p => poolButtonFactory(p, _selectedPool, _select));
        Add(questsPools);

        var snapshots = meta.changed.CombineLatest(_selectedPool, (_, pool) => VisibleQuests(pool));
        quests = snapshots.ToDisposableSelectionCollection(q => questFactory(q, OnClaim), (a, b) => ReferenceEquals(a, b), null);
        Add(quests);
    }

    public virtual DialogsStack dialogsStack => DialogsStack.quests;
    public virtual IReactiveCommand<Unit> close => _close;
    public virtual Subject<Unit> closed { get; } = new();
    public IDisposableSelectionCollectionModel<QuestsPoolButtonViewModel> questsPools { get; }
    public IDisposableSelectionCollectionModel<QuestViewModel> quests { get; }
    public ReadOnlyReactiveProperty<QuestsPoolRef?> selectedPool => _selectedPool;
    public ITopBarLevelInfoViewModel levelInfo { get; }
    public ICurrencyBarViewModel currencyBar { get; }

    /// <summary>Whether a claim (with its reward dialog) is running; presses meanwhile are ignored.</summary>
    public bool isClaimInProgress => _isClaimInProgress;

    private IEnumerable<QuestRef> VisibleQuests(QuestsPoolRef? pool)
    {
        var visible = _meta.quests.GetVisibleQuests(pool);
        if (pool is null) return visible.ToArray();
        var sorter = _meta.entitySorterModel.GetSorter(pool.questsSorterRef!);
        return visible.OrderBy(q => q.id, sorter).ToArray();
    }

    private void OnClaim(QuestRef quest) => Claim(quest).Forget();

    /// <summary>The claim task of a row's press; completes at once when another claim runs.</summary>
    public async Task Claim(QuestRef quest)
    {
        if (_isClaimInProgress) return;
        _isClaimInProgress = true;
        try
        {
            var token = _cts.Token;
            var granted = _meta.quests.Claim(quest);
            await _showGenericReward(DialogsStack.quests, LID_QUEST_CLAIM_REWARD_CAPTION, new Dictionary<EntityRefId, long>(granted), token);
        }
        finally
        {
            _isClaimInProgress = false;
        }
    }
}

using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>Builds the slot of one chest source with the marker text under it.</summary>
public delegate ChestDistributorViewModel ChestDistributorViewModelFactory(ChestDistributorRef distributor, string marker);

/// <summary>
/// One chest slot of the region chests row: locked, ready to claim or claimed, from the chest source's pair of
/// counts; a tap claims one chest, a tap on a locked one shows what the chest may hold.
/// </summary>
public sealed class ChestDistributorViewModel : WithCompositeDisposable, IStaggeredAnimationItem
{
    private readonly IMetaModel _meta;
    private readonly ChestDistributorRef _distributor;

    public ChestDistributorViewModel(IMetaModel meta, ChestDistributorRef distributor, string marker, ITooltipManager tooltipManager, IMetaUIModel ui)
    {
        _meta = meta;
        _distributor = distributor;
        this.distributor = distributor;
        this.marker = marker;
        var chest = distributor.rewardChest;
        label = (chest?.lidName)!;
        Add(syncTick);

        // The counts are read again after every applied command; equal pairs pass nothing on.
        _chestStatus = meta.changed.Select(_ => (meta.chestDistributors.GetCollectableCount(distributor), meta.chestDistributors.GetClaimedCount(distributor)))
            .ToReadOnlyReactiveProperty((0, 0));
        Add(_chestStatus);
        icon = _chestStatus.Select(s => s.collectable < 1 && s.claimed >= 1 ? (chest?.iconOpenPath)! : (chest?.iconPath)!);
        isLocked = _chestStatus.Select(s => s.collectable < 1 && s.claimed < 1);
        isClaimable = _chestStatus.Select(s => s.collectable > 0).ToReadOnlyReactiveProperty(false);
        Add(isClaimable);
        isClaimed = _chestStatus.Select(s => s.claimed > 0);

        var notLocked = new GatedCommand<Unit>(isLocked.Select(l => !l), true);
        Add(notLocked);
        Add(notLocked.Subscribe(_ => Claim()));
        claim = notLocked;
        var lockedTap = new GatedCommand<Unit>(isLocked, IsLocked(_chestStatus.CurrentValue));
        Add(lockedTap);
        tooltipContext = new ChestDistributorTooltip.Context(distributor);
        Add(lockedTap.Subscribe(_ => tooltipManager.Show(tooltipContext)));
        locked = lockedTap;
        tooltip = tooltipManager.Observe(tooltipContext);

        playOpenMeAnimation = syncTick.CombineLatest(isClaimable, (_, claimable) => claimable).Where(c => c).Select(_ => Unit.Default);
        var id = UIElementIdFactory.ChestDistributor(distributor);
        isChestHiglighted = ui.changed.Select(_ => ui.IsElementHighlighted(id));
    }

    public ChestDistributorRef distributor { get; }
    public Observable<string> icon { get; }
    public string marker { get; }
    public string label { get; }
    public Observable<bool> isLocked { get; }
    public ReadOnlyReactiveProperty<bool> isClaimable { get; }
    public Observable<bool> isClaimed { get; }
    public GatedCommand<Unit> claim { get; }
    public GatedCommand<Unit> locked { get; }
    public ChestDistributorTooltip.Context tooltipContext { get; }
    public Observable<ITooltipViewModel?> tooltip { get; }
    public Subject<Unit> syncTick { get; } = new();
    public bool canTickNow => _chestStatus.CurrentValue.collectable > 0;
    public Observable<Unit> playOpenMeAnimation { get; }
    public Observable<bool> isChestHiglighted { get; }

    /// <summary>The status pair: chests ready to claim and chests claimed from this source.</summary>
    public ReadOnlyReactiveProperty<(int collectable, int claimed)> _chestStatus { get; }

    /// <summary>The chest's model filmed for the slot, when the menu has a model stage; owned by the slot.</summary>
    public IChestModelUI? chestModel { get; private set; }

    /// <summary>Gives the slot a chest model to show; the slot disposes it with itself.</summary>
    public void AttachModel(IChestModelUI model)
    {
        if (IsDisposed)
        {
            model.Dispose();
            return;
        }
        chestModel?.Dispose();
        chestModel = model;
        Add(model);
    }

    private static bool IsLocked((int collectable, int claimed) s) => s.collectable < 1 && s.claimed < 1;

    // The rule and the change event run inside ClaimChest, so a second tap already sees the new count.
    private void Claim()
    {
        if (_chestStatus.CurrentValue.collectable > 0) _meta.chestDistributors.ClaimChest(_distributor);
    }
}

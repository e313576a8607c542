using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Shop;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using Platform.Engine.Tasks;
using Portable.Datapackets;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.HubDialogs;

public delegate Task ShowIapRewardsReceivedDelegate(IDictionary<EntityRefId, long> rewards, EntitySorterRef? sorterRef);

public delegate IapRewardsReceivedViewModel IapRewardsReceivedViewModelFactoryDelegate(IDictionary<EntityRefId, long> rewards, EntitySorterRef? sorterRef);

/// <summary>Grants every completed store purchase and asks for its rewards dialog, in the menu and during runs alike.</summary>
public sealed class PurchaseRewardHandler : WithCompositeDisposable
{
    public PurchaseRewardHandler(IMetaModel meta, ShowIapRewardsReceivedDelegate showIapRewardsReceived)
    {
        // A notification for no known product fails here, before anything is given, and goes on to the unhandled
        // errors; the subscription stays, so the purchases after it are still granted.
        Add(meta.iap.idIapNotifications.Where(n => n is not null).Subscribe(notification =>
        {
            var product = meta.iap.IapRefByProductId(notification!.productId!);
            meta.iap.ConsumeIapIdNotification(notification);
            showIapRewardsReceived(new Dictionary<EntityRefId, long>(product.reward ?? new()), product.rewardsSorterRef).Forget();
        }));
    }
}

/// <summary>Shows what a purchase granted, once the player is in the menu (a purchase during a run waits for its end).</summary>
public sealed class IapRewardsReceivedProvider : WithCompositeDisposable
{
    private readonly IapRewardsReceivedViewModelFactoryDelegate _iapRewardsReceivedViewModelFactory;
    private readonly CancellationTokenSource _cts = new();
    private readonly IMetaUIModel _uiModel;
    private readonly IRootViewModel _rootViewModel;
    private readonly Action<string>? _logInfo;

    public IapRewardsReceivedProvider(IRootViewModel rootViewModel, IMetaUIModel uiModel,
        IapRewardsReceivedViewModelFactoryDelegate iapRewardsReceivedViewModelFactory, Action<string>? logInfo = null)
    {
        _logInfo = logInfo;
        _rootViewModel = rootViewModel;
        _uiModel = uiModel;
        _iapRewardsReceivedViewModelFactory = iapRewardsReceivedViewModelFactory;
        Add(Disposable.Create(() => { _cts.Cancel(); _cts.Dispose(); }));
    }

    /// <summary>Always completes normally: a failure or a cancellation ends it without a message.</summary>
    public async Task ShowIapRewardsReceived(IDictionary<EntityRefId, long> rewards, EntitySorterRef? sorterRef)
    {
        CancellationToken token;
        try
        {
            token = _cts.Token;
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        try
        {
            if (_uiModel.isGameplayStarted)
            {
                var back = new TaskCompletionSource();
                using (token.Register(() => back.TrySetCanceled(token)))
                using (_uiModel.changed.Select(_ => _uiModel.isGameplayStarted).Where(s => !s).Take(1).Subscribe(_ => back.TrySetResult()))
                    await back.Task;
                token.ThrowIfCancellationRequested();
            }
            using var dialog = _iapRewardsReceivedViewModelFactory(rewards, sorterRef);
            _logInfo?.Invoke("Purchase rewards shown: " + string.Join(", ", rewards.Select(r => r.Key.id + "=" + r.Value)));
            await _rootViewModel.ShowDialog(dialog, true, token);
        }
        catch (Exception)
        {
        }
    }
}

/// <summary>The list of what a purchase granted, in the product's reward order, above the pending-purchase dialog.</summary>
public sealed class IapRewardsReceivedViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();

    public IapRewardsReceivedViewModel(IDictionary<EntityRefId, long> rewards, EntitySorterRef? sorterRef, IMetaModel metaModel,
        BankRewardItemViewModelFactoryDelegate bankRewardItemViewModelFactory)
    {
        Add(_close);
        Add(closed);
        var sorter = sorterRef is not null ? metaModel.entitySorterModel.GetSorter(sorterRef) : metaModel.entitySorterModel.defaultSorter;
        this.rewards = rewards.OrderBy(p => p.Key, sorter).ToArray()
            .ToDisposableSelectionCollection(p => bankRewardItemViewModelFactory(p.Key, p.Value));
        Add(this.rewards);
    }

    public DialogsStack dialogsStack => DialogsStack.pendingPurchase.nextStack;
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public IDisposableSelectionCollectionModel<IBankRewardItemViewModel> rewards { get; }
}
